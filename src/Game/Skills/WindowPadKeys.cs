using Silkfang.Engine;
using Silkfang.Game.Story;

namespace Silkfang.Game.Skills;

/// <summary>
/// The hero's windows on a pad and the keyboard: the pad's Back button steps through them (closing the last), B or
/// Escape closes the shortcut choice of the skill tree, then the open window. The windows are the manager's panels,
/// or the classic windows where the hero plays with those (they answer B and Escape through their own key walk).
/// </summary>
public sealed class WindowPadKeys : Component
{
    public string nextButton = "joystick button 6";
    public string backButton = "joystick button 1";
    public string backKey = "escape";

    UiMasterC? windows;
    static readonly HeroWindowKind[] Order = [HeroWindowKind.Status, HeroWindowKind.Skill, HeroWindowKind.Inventory, HeroWindowKind.Quest];

    protected override void Awake() => windows = GetComponent<UiMasterC>();

    protected override void Update()
    {
        if (GlobalConditionC.freezeAll || GlobalConditionC.interacting) return;
        var input = World.Input;
        if (input.GetKeyDown(nextButton)) Next();
        if (input.GetKeyDown(backKey) || input.GetKeyDown(backButton)) Back();
    }

    /// <summary>The classic form of a window, where the hero plays with it.</summary>
    IImmediateWindow? Classic(HeroWindowKind kind) =>
        OpenGuiButtonC.ImmediateWindow(GameObject, kind) is { InUse: true } classic ? classic : null;

    bool Has(HeroWindowKind kind) => Classic(kind) is not null || (windows?.HasWindow(kind) ?? false);

    bool IsOpen(HeroWindowKind kind) =>
        Classic(kind) is { } classic ? classic.IsOpen : windows?.WindowOf(kind) is { } w && EngineObject.IsAlive(w) && w.ActiveSelf;

    void Toggle(HeroWindowKind kind)
    {
        if (Classic(kind) is { } classic) classic.OnOffMenu();
        else windows?.Toggle(kind);
    }

    int OpenIndex()
    {
        for (int i = 0; i < Order.Length; i++)
            if (IsOpen(Order[i])) return i;
        return -1;
    }

    void Next()
    {
        int open = OpenIndex();
        for (int k = open + 1; k < Order.Length; k++)
        {
            if (!Has(Order[k])) continue;
            // A classic window holds the game stopped until it closes: the next one cannot open over it.
            if (open >= 0 && Classic(Order[open]) is { } shown) shown.OnOffMenu();
            Toggle(Order[k]);
            return;
        }
        if (open >= 0) Toggle(Order[open]);
    }

    void Back()
    {
        int open = OpenIndex();
        if (open < 0 || Classic(Order[open]) is not null || windows is null) return;
        var w = windows.WindowOf(Order[open])!;
        var tree = w.GetComponent<SkillTreeCanvasC>();
        if (tree is not null && EngineObject.IsAlive(tree.shortcutPanel) && tree.shortcutPanel!.ActiveSelf)
        {
            tree.CloseShortcutPanel();
            return;
        }
        windows.Toggle(Order[open]);
    }
}
