using Silkfang.Engine;
using Silkfang.Game.Story;

namespace Silkfang.Game.Skills;

/// <summary>
/// The window manager on a pad and the keyboard: the pad's Back button steps through the hero's windows
/// (closing the last), B or Escape closes the shortcut choice of the skill tree, then the open window.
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
        if (windows is null || GlobalConditionC.freezeAll || GlobalConditionC.interacting) return;
        var input = World.Input;
        if (input.GetKeyDown(nextButton)) Next();
        if (input.GetKeyDown(backKey) || input.GetKeyDown(backButton)) Back();
    }

    int OpenIndex()
    {
        for (int i = 0; i < Order.Length; i++)
            if (windows!.WindowOf(Order[i]) is { } w && EngineObject.IsAlive(w) && w.ActiveSelf) return i;
        return -1;
    }

    void Next()
    {
        int open = OpenIndex();
        for (int k = open + 1; k < Order.Length; k++)
            if (windows!.HasWindow(Order[k])) { windows.Toggle(Order[k]); return; }
        if (open >= 0) windows!.Toggle(Order[open]);
    }

    void Back()
    {
        int open = OpenIndex();
        if (open < 0) return;
        var w = windows!.WindowOf(Order[open])!;
        var tree = w.GetComponent<SkillTreeCanvasC>();
        if (tree is not null && EngineObject.IsAlive(tree.shortcutPanel) && tree.shortcutPanel!.ActiveSelf)
        {
            tree.CloseShortcutPanel();
            return;
        }
        windows.Toggle(Order[open]);
    }
}
