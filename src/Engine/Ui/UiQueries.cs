namespace Silkfang.Engine;

/// <summary>Driving and reading the retained UI from tests and tools.</summary>
public static class UiQueries
{
    /// <summary>Presses and releases the pointer at a screen point over two frames (a click lands on the release).</summary>
    public static void ClickUi(this World world, float x, float y, float dt = 1f / 60f)
    {
        var input = world.Scripted();
        if (world.Input.GetMouseButton(0)) { input.Release("mouse 0"); world.Step(dt); }
        input.MovePointer(x, y).Hold("mouse 0");
        world.Step(dt);
        input.Release("mouse 0");
        world.Step(dt);
    }

    /// <summary>Clicks the centre of a control's rect; false (nothing clicked) when it is not shown.</summary>
    public static bool ClickUi(this World world, Component control, float dt = 1f / 60f)
    {
        if (!EngineObject.IsAlive(control) || !control.GameObject.ActiveInHierarchy) return false;
        var r = control.GetComponent<UiRect>();
        if (r is null) return false;
        var c = r.ScreenRect.center;
        world.ClickUi(c.X, c.Y, dt);
        return true;
    }

    /// <summary>The shown texts of every enabled canvas, back to front.</summary>
    public static List<string> Texts(this UiSystem ui)
    {
        var list = new List<string>();
        foreach (var g in ui.BuildDrawList()) if (g is UiText t) list.Add(t.text);
        return list;
    }

    /// <summary>A shown text equal to <paramref name="text"/>, or null.</summary>
    public static UiText? FindText(this UiSystem ui, string text)
    {
        foreach (var g in ui.BuildDrawList()) if (g is UiText t && t.text == text) return t;
        return null;
    }
}
