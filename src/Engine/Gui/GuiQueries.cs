using System.Numerics;

namespace Silkfang.Engine;

/// <summary>Reading back a GUI pass: what was drawn and which control took the click. For tests and tools.</summary>
public static class GuiQueries
{
    /// <summary>Commands of the last pass whose text equals <paramref name="text"/> (any kind).</summary>
    public static List<GuiCommand> FindText(this Gui gui, string text)
    {
        var list = new List<GuiCommand>();
        foreach (var c in gui.Commands) if (c.text == text) list.Add(c);
        return list;
    }

    public static bool HasText(this Gui gui, string text)
    {
        foreach (var c in gui.Commands) if (c.text == text) return true;
        return false;
    }

    public static bool HasTextContaining(this Gui gui, string part)
    {
        foreach (var c in gui.Commands) if (c.text is not null && c.text.Contains(part, StringComparison.Ordinal)) return true;
        return false;
    }

    public static GuiCommand? FindLabel(this Gui gui, string text)
    {
        foreach (var c in gui.Commands) if (c.kind == GuiCommandKind.Label && c.text == text) return c;
        return null;
    }

    public static List<GuiCommand> OfKind(this Gui gui, GuiCommandKind kind)
    {
        var list = new List<GuiCommand>();
        foreach (var c in gui.Commands) if (c.kind == kind) list.Add(c);
        return list;
    }

    /// <summary>The button (or toggle) that returned true in the last pass, if any.</summary>
    public static GuiCommand? FiredButton(this Gui gui)
    {
        foreach (var c in gui.Commands)
            if (c.fired && c.kind is GuiCommandKind.Button or GuiCommandKind.Toggle or GuiCommandKind.RepeatButton) return c;
        return null;
    }

    /// <summary>The last-drawn button under a screen point in the last pass (what a click there would hit).</summary>
    public static GuiCommand? ButtonAt(this Gui gui, Vector2 point)
    {
        GuiCommand? hit = null;
        foreach (var c in gui.Commands)
            if (c.kind is GuiCommandKind.Button or GuiCommandKind.RepeatButton or GuiCommandKind.Toggle && c.rect.Contains(point) && c.clip.Contains(point))
                hit = c;
        return hit;
    }

    /// <summary>Centre of the first button with that text in the last pass, or null.</summary>
    public static Vector2? CenterOfButton(this Gui gui, string text)
    {
        foreach (var c in gui.Commands)
            if (c.kind is GuiCommandKind.Button or GuiCommandKind.RepeatButton or GuiCommandKind.Toggle && c.text == text) return c.rect.center;
        return null;
    }

    /// <summary>The world's scripted input, installed if another backend (or none) is set.</summary>
    public static ScriptedInput Scripted(this World world) =>
        world.Input.Backend as ScriptedInput ?? world.Input.UseScripted();

    /// <summary>Clicks a screen point and runs one frame; returns the text of the GUI button that fired, or null.</summary>
    public static string? ClickGui(this World world, float x, float y, float dt = 1f / 60f)
    {
        var input = world.Scripted();
        // A button still down from the last frame would swallow the press: let it come up first.
        if (world.Input.GetMouseButton(0)) { input.Release("mouse 0"); world.Step(dt); }
        input.Click(x, y);
        world.Step(dt);
        var fired = world.Gui.FiredButton();
        return fired?.text is { } t && (t.Length > 0 || fired.Value.texture is null) ? t : fired?.texture?.Name;
    }

    /// <summary>Clicks the first button showing <paramref name="text"/> in the last pass; false when there is none.</summary>
    public static bool ClickGuiButton(this World world, string text, float dt = 1f / 60f)
    {
        var at = world.Gui.CenterOfButton(text);
        if (at is null) return false;
        return world.ClickGui(at.Value.X, at.Value.Y, dt) == text;
    }
}
