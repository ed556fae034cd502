using System.Collections;
using Silkfang.Engine;
using Silkfang.Game.Story;

namespace Silkfang.Game.Ai;

/// <summary>Lets the hero walk through this character (villagers, guides) once the hero has been registered.</summary>
public class IgnorePlayerCollisionC : Component
{
    protected override void Start() => StartRoutine(Delay());

    IEnumerator Delay()
    {
        // The hero registers itself as the scene starts; give it a moment.
        yield return new WaitSeconds(0.2f);
        var hero = GlobalConditionC.mainPlayer;
        if (hero is null)
        {
            World.Log.Write($"{GameObject.Name}: no hero registered; the hero still bumps into it");
            yield break;
        }
        var theirs = hero.GetComponent<Collider>();
        var ours = GetComponent<Collider>();
        if (theirs is null || ours is null)
        {
            World.Log.Write($"{GameObject.Name}: no collider on it or on the hero; the hero still bumps into it");
            yield break;
        }
        World.Physics.IgnoreCollision(theirs, ours);
    }
}
