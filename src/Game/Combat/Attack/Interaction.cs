using Silkfang.Engine;

namespace Silkfang.Game.Combat;

/// <summary>What is in the hero's reach, as the attack controller keeps it (its public interaction fields).</summary>
public interface IReach
{
    /// <summary>The object in reach (<c>actvateObj</c>), the message it answers (<c>actvateMsg</c>), the prompt's caption (<c>buttonText</c>).</summary>
    ref GameObject? Offered { get; }
    ref string Message { get; }
    ref string Caption { get; }
    /// <summary>The prompt is asked for (<c>showButton</c>).</summary>
    ref bool Prompting { get; }
}

/// <summary>
/// Talking to and checking things: an interaction volume the hero enters offers its object, message and
/// caption; leaving it forgets only that offer; the interaction key or the prompt sends the message, unless
/// the hero is frozen.
/// </summary>
public sealed class Interaction(IReach reach)
{
    /// <summary>An interaction volume offers its object, its message and the prompt's caption.</summary>
    public void Offer(GameObject obj, string msg, string caption)
    {
        reach.Offered = obj;
        reach.Message = msg ?? "";
        reach.Caption = caption ?? "";
        reach.Prompting = true;
    }

    /// <summary>The hero left <paramref name="obj"/>'s volume; another offer made since stays.</summary>
    public void Withdraw(GameObject obj)
    {
        if (obj != reach.Offered) return;
        reach.Offered = null;
        reach.Message = "";
        reach.Caption = "";
        reach.Prompting = false;
    }

    /// <summary>Sends the offered message to the object in reach; nothing when nothing is offered or the hero is frozen.</summary>
    public void Interact(StatusC? hero)
    {
        var obj = reach.Offered;
        if (obj == null || string.IsNullOrEmpty(reach.Message) || hero == null || hero.freeze) return;
        obj.SendMessage(reach.Message);
    }

    /// <summary>The prompt shows while something is offered and the game runs (no window, no event).</summary>
    public bool PromptVisible(World world, bool frozen) =>
        reach.Prompting && reach.Offered != null && world.Time.TimeScale != 0 && !frozen;
}
