using Silkfang.Engine;

namespace Silkfang.Game.Story;

/// <summary>
/// The story state every scene of a run shares: the event flag and variable tables, the freeze flags and
/// the cached hero. One per world; scene loads keep it, <see cref="Reset"/> clears it for a new game.
/// Game code reaches it through the statics of <see cref="GlobalConditionC"/> and <see cref="EventSetting"/>.
/// </summary>
public sealed class StoryGlobals
{
    public const int BooleanCount = 300;
    public const int IntCount = 300;
    public const int EventVarCount = 20;

    static readonly SingleKey<StoryGlobals> key = new("StoryGlobals");

    /// <summary>The current world's story state (made on first use).</summary>
    public static StoryGlobals ins => For(World.Current);

    public static StoryGlobals For(World world)
    {
        var g = world.GetSingle(key);
        if (g is null)
        {
            g = new StoryGlobals();
            world.SetSingle(key, g);
        }
        return g;
    }

    /// <summary>Story flags written by event steps.</summary>
    public readonly bool[] globalBoolean = new bool[BooleanCount];
    /// <summary>Story variables written by event steps.</summary>
    public readonly int[] globalInt = new int[IntCount];
    /// <summary>The older variables tested by <see cref="GlobalConditionC"/>; only a loaded save writes them.</summary>
    public readonly int[] eventVar = new int[EventVarCount];

    /// <summary>The hero found by tag for the event sequencer.</summary>
    public GameObject? eventPlayer;
    /// <summary>The hero registered by its attack controller.</summary>
    public GameObject? registeredPlayer;

    public bool freezeAll;
    public bool freezePlayer;
    public bool interacting;
    public bool freezeCam;
    /// <summary>A running event holds the interaction: character dialogue turns no pages meanwhile.</summary>
    public bool onInteracting;
    public int playerId;

    /// <summary>
    /// A new game: clears the three tables, the freeze and interaction flags and an event's hold. The registered hero and the
    /// chosen character id stay, since the title screen sets them around this call.
    /// </summary>
    public void Reset()
    {
        Array.Clear(globalBoolean);
        Array.Clear(globalInt);
        Array.Clear(eventVar);
        freezeAll = false;
        freezePlayer = false;
        interacting = false;
        freezeCam = false;
        onInteracting = false;
    }
}
