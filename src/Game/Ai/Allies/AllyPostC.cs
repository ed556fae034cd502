using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Ai;

/// <summary>
/// Keeps an ally at the hero's side in a scene: once a hero is there, a copy of <see cref="ally"/> joins it
/// (at this post the first time, beside the hero after that), and when the ally has fallen or lost its master
/// (the hero fell and came back) a fresh one joins again after <see cref="rejoinDelay"/> seconds.
/// </summary>
public sealed class AllyPostC : Component
{
    /// <summary>The ally's template (an <see cref="AIfriendC"/>).</summary>
    public GameObject? ally;
    public float rejoinDelay = 4f;
    /// <summary>Where a rejoining ally appears, from the hero.</summary>
    public Vector3 besideHero = new(1.8f, 0.1f, -1.2f);

    /// <summary>The ally in the scene now, or null.</summary>
    public GameObject? Current { get; private set; }

    float waitUntil = -1f;
    bool joined;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(ally)) World.Log.Write($"AllyPostC on \"{Name}\" has no ally template; nobody joins the hero");
    }

    protected override void Update()
    {
        if (!EngineObject.IsAlive(ally)) return;
        if (EngineObject.IsAlive(Current))
        {
            // A misbuilt ally (no ally brain) just stays; a working one is fine while its master lives.
            var brain = Current!.GetComponent<AIfriendC>();
            if (brain is null || EngineObject.IsAlive(brain.master)) return;
        }
        var hero = World.FindWithTag(Tags.Player);
        if (hero is null || hero.GetComponent<Combat.StatusC>() is not { dead: false }) return;
        float now = (float)World.Time.GameTime;
        if (joined && waitUntil < 0f) { waitUntil = now + rejoinDelay; return; }
        if (joined && now < waitUntil) return;
        Join(hero);
    }

    void Join(GameObject hero)
    {
        var at = joined ? hero.Transform.Position + MathX.Rotate(hero.Transform.Rotation, besideHero) : Transform.Position;
        var copy = World.Instantiate(ally!, at, joined ? hero.Transform.Rotation : Transform.Rotation);
        copy.Name = ally!.Name;
        var friend = copy.GetComponent<AIfriendC>();
        if (friend is not null) friend.master = hero.Transform;
        else World.Log.Write($"AllyPostC on \"{Name}\": \"{ally.Name}\" is no ally (no AIfriendC); it stands where it appeared");
        Current = copy;
        joined = true;
        waitUntil = -1f;
    }
}
