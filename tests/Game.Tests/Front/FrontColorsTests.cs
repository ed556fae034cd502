/*
 * Checks where the colours of code-built controls come from: named templates in a content folder,
 * with a built-in colour and a log line when one is missing or out of range. The theory fills two
 * placeholders in a small kit, writes it to a folder and sets that folder's library as a world
 * service before the colours are first asked for. The other test starts the shipped menu and
 * expects no such log line.
 */
using Silkfang.Engine;
using Silkfang.Game.Content;
using Silkfang.Game.Front;
using Silkfang.Game.Tests.Content;

namespace Silkfang.Game.Tests.Front;

/// <summary>The kit's colours come from its templates: a designer's change shows in code-built controls, broken content falls back.</summary>
public sealed class FrontColorsTests
{
    /// <summary>
    /// BUTTON and WARNING are swapped by a case-sensitive text search before the YAML is read, so
    /// FrontButton and FrontWarning are left alone. WARNING stands at column zero because the text
    /// put there brings its own two-space indent, which makes it one more item of the templates
    /// list.
    /// </summary>
    const string Kit = """
        templates:
          - name: FrontPanel
            children:
              - name: Ink
                components:
                  UiImage: { color: [0.1, 0.1, 0.1, 1] }
          - name: FrontButton
            components:
              UiImage: { color: BUTTON }
          - name: FrontButtonMain
            components:
              UiImage: { color: [0.5, 0.4, 0.2] }
          - name: FrontButtonWaiting
            components:
              UiImage: { color: [0.6, 0.3, 0.2] }
          - name: FrontTitle
            components:
              UiText: { color: [1, 0.8, 0.4] }
          - name: FrontText
            components:
              UiText: { color: [0.9, 0.9, 0.9] }
          - name: FrontSmall
            components:
              UiText: { color: [0.7, 0.7, 0.7] }
        WARNING
        """;

    const string Warning = """
          - name: FrontWarning
            components:
              UiText: { color: [1, 0.5, 0.4] }
        """;

    [Theory]
    [InlineData("[0.1, 0.2, 0.3]", true, null)]
    [InlineData("[0.1, 0.2, 0.3]", false, "Front colours: \"FrontWarning\" has no text colour; the built-in colour is used")]
    [InlineData("[2, 0.2, 0.3]", true, "Front colours: \"FrontButton\" has the colour")]
    public void The_kit_s_colours_are_read_from_its_templates(string button, bool withWarning, string? logged)
    {
        using var folder = new ContentFolder(("templates/front.yaml", Kit.Replace("BUTTON", button).Replace("WARNING", withWarning ? Warning : "")));
        var world = new World();
        world.Services.Set(folder.Library);
        var colors = FrontTheme.Colors(world);
        // Asking twice for the same world must give the same object, not just equal colours.
        Assert.Same(colors, FrontTheme.Colors(world));
        // Ink is read from a child of FrontPanel, while the other colours sit on templates of
        // their own.
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f), colors.Ink);
        Assert.Equal(new Color(0.6f, 0.3f, 0.2f), colors.ButtonWaiting);
        Assert.Equal(new Color(0.7f, 0.7f, 0.7f), colors.TextDim);
        // A red of 2 lies above the top of the 0 to 1 range, so that case expects the built-in
        // button colour.
        Assert.Equal(button.StartsWith("[2", StringComparison.Ordinal) ? FrontColors.BuiltIn.Button : new Color(0.1f, 0.2f, 0.3f), colors.Button);
        Assert.Equal(withWarning ? new Color(1f, 0.5f, 0.4f) : FrontColors.BuiltIn.Warning, colors.Warning);
        var lines = world.Log.Lines.Where(l => l.StartsWith("Front colours", StringComparison.Ordinal)).ToList();
        // Without an expected text the log must hold no colour line at all. Otherwise the text
        // need only begin a line, which lets the third case stop partway through its message.
        if (logged is null) Assert.Empty(lines);
        else Assert.Contains(lines, l => l.StartsWith(logged, StringComparison.Ordinal));
    }

    // The shipped kit has every colour the code asks for, so no screen falls back.
    [Fact]
    public void The_shipped_kit_has_every_colour()
    {
        var g = new ShippedGameRun(1, LevelCatalog.MenuScene);
        var colors = FrontTheme.Colors(g.world);
        Assert.DoesNotContain(g.world.Log.Lines, l => l.StartsWith("Front colours", StringComparison.Ordinal));
        Assert.Equal(new Color(0.62f, 0.36f, 0.18f), colors.ButtonWaiting);
        Assert.Equal(new Color(1f, 0.55f, 0.4f), colors.Warning);
    }
}
