using Silkfang.Engine;

namespace Silkfang.Game.Movement;

/// <summary>
/// Keeps a touch overlay (the level's stick canvas, shown by the level controller at the start and on resume)
/// to players who play by touch: its children show only while the touch controls are on. With
/// <see cref="whileOff"/> it is the other way round (the lines of key hints, which a touch player has no use for,
/// and which the touch buttons would cover), its own picture included.
/// </summary>
public sealed class ShowWhileTouchC : Component
{
    public bool whileOff;
    /// <summary>
    /// Also hidden while a short scene holds the world or a talk has stopped time (their window stands where the
    /// hints are, and the hints are wider than it).
    /// </summary>
    public bool hideInScenes;
    /// <summary>
    /// Also hidden while no hero lives (the game-over panel): the keys it names do nothing then, and Escape quits
    /// instead of saving.
    /// </summary>
    public bool hideWithoutHero;

    bool? shown;
    GameObject? hero;

    bool HeroAlive()
    {
        if (!EngineObject.IsAlive(hero)) hero = World.FindWithTag(Core.Tags.Player);
        return hero is not null;
    }

    protected override void Update()
    {
        bool show = TouchControls.IsOn(World) != whileOff && !(hideInScenes && Story.GlobalConditionC.WorldHeld(World))
            && !(hideWithoutHero && !HeroAlive());
        if (shown == show) return;
        shown = show;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(show);
        if (whileOff && GetComponent<UiGraphic>() is { } picture) picture.Enabled = show;
    }
}
