using Silkfang.Engine;

namespace Silkfang.Game.Skills;

/// <summary>Which of the hero's four windows a key or an on-screen button opens.</summary>
public enum HeroWindowKind
{
    Inventory = 0,
    Skill = 1,
    Status = 2,
    Quest = 3,
}

/// <summary>
/// A retained-UI window (or the HUD) that the window manager spawns for a hero: it is told who the hero
/// is right after it is spawned, and told when the manager shows it. The inventory and quest windows
/// join the manager by implementing this too.
/// </summary>
public interface IHeroWindow
{
    /// <summary>The hero this window shows; set before the window's first frame.</summary>
    void SetHero(GameObject hero);

    /// <summary>The manager has just shown the window (refresh what it displays).</summary>
    void OnWindowShown();
}

/// <summary>
/// The immediate-mode form of one of the hero's windows, on the hero. While it is in use, the window
/// manager leaves that window's key to it and the on-screen button toggles it instead.
/// </summary>
public interface IImmediateWindow
{
    HeroWindowKind Kind { get; }

    /// <summary>The hero plays with this form of the window rather than the retained one.</summary>
    bool InUse { get; }

    /// <summary>The window is on screen.</summary>
    bool IsOpen { get; }

    /// <summary>Opens or closes the window.</summary>
    void OnOffMenu();
}

/// <summary>One skill shortcut's display on the HUD or the touch screen: its icon and its cool-down.</summary>
public sealed class SkillShortCutUI
{
    public UiImage? skillIcon;
    public GameObject? coolDownBackground;
    public UiText? coolDownText;

    int shown = int.MinValue;

    /// <summary>Shows the seconds left (1 or more) with the background, or hides both at 0.</summary>
    public void ShowCoolDown(int seconds)
    {
        bool on = seconds >= 1;
        if (EngineObject.IsAlive(coolDownText))
        {
            var go = coolDownText!.GameObject;
            if (go.ActiveSelf != on) go.SetActive(on);
            // The text is rebuilt only when the number changes, not every frame.
            if (on && seconds != shown) coolDownText.text = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (EngineObject.IsAlive(coolDownBackground) && coolDownBackground!.ActiveSelf != on) coolDownBackground.SetActive(on);
        shown = on ? seconds : 0;
    }

    public void SetIcon(Sprite? sprite)
    {
        if (!EngineObject.IsAlive(skillIcon)) return;
        skillIcon!.sprite = sprite;
        // An empty shortcut shows only its frame.
        skillIcon.color = sprite is null ? Color.Clear : Color.White;
    }
}
