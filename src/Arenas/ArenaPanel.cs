/*
 * Draws a sample of GUI controls in immediate mode: OnGui lays out the whole panel on each pass,
 * and the fields carry the state between passes. Awake builds the styles once because OnGui needs
 * them on every call. The health bar follows game time and not a real character.
 */
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Arenas;

/// <summary>
/// The arena's on-screen panel: a title, texts at several sizes, a health bar, a button, a toggle and a name
/// field, so the painter's every look (hover, pressed, focused field, bars) can be seen in one place.
/// </summary>
public sealed class ArenaPanel : Component
{
    public string heroName = "Spider";
    public bool showHelp = true;
    public int presses;

    static readonly Texture BarBack = Texture.Solid("arena bar back", new Color(0.08f, 0.08f, 0.1f, 0.85f));
    /// <summary>
    /// Rows 0 to 2 of the 8 are blended 60% towards the lighter red, which gives the bar a
    /// highlight.
    /// </summary>
    static readonly Texture BarFill = Texture.Generate("arena bar fill", 64, 8, static (x, y) =>
        Color.Lerp(new Color(0.85f, 0.15f, 0.12f), new Color(1f, 0.45f, 0.3f), y < 3 ? 0.6f : 0f));

    GuiStyle? title, small, big, panel;
    /// <summary>
    /// Must agree with shownPresses, the count this text was built for; both start at 0.
    /// </summary>
    string pressText = "Pressed 0 times";
    int shownPresses;

    protected override void Awake()
    {
        title = GuiStyle.Text(30, new Color(1f, 0.93f, 0.75f), TextAnchor.UpperLeft);
        title.fontStyle = FontStyle.Bold;
        small = GuiStyle.Text(12, new Color(0.9f, 0.92f, 0.95f));
        big = GuiStyle.Text(18, Color.White, TextAnchor.UpperLeft, wordWrap: true);
        panel = new GuiStyle(World.Gui.Skin.box) { fontSize = 16, alignment = TextAnchor.UpperCenter };
    }

    protected override void OnGui()
    {
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        gui.Label(new Rect(24, 18, 640, 40), "Silkfang test arena", title);

        // Swings between 0 and 1, one full cycle in about 7.9 seconds of game time (2π / 0.8).
        float health = 0.5f + 0.5f * MathF.Sin(World.Time.GameTimeF * 0.8f);
        gui.DrawTexture(new Rect(24, 62, 260, 16), BarBack);
        gui.DrawTexture(new Rect(26, 64, 256, 12), BarFill, health);
        gui.Label(new Rect(290, 60, 200, 20), "Health", small);

        gui.Box(new Rect(24, 92, 300, 176), "Panel", panel);
        if (gui.Button(new Rect(40, 124, 268, 34), "Press me")) presses++;
        // The string is built only when the count has moved, so passes without a press allocate no
        // new text.
        if (presses != shownPresses) { shownPresses = presses; pressText = "Pressed " + presses + " times"; }
        gui.Label(new Rect(40, 162, 268, 22), pressText);
        // The toggle and the text field return the new value, which must be stored back or the
        // user's change would be lost on the next pass.
        showHelp = gui.Toggle(new Rect(40, 186, 268, 24), showHelp, "Show help");
        heroName = gui.TextField(new Rect(40, 218, 268, 30), heroName, 16);

        if (showHelp)
            gui.Label(new Rect(24, gui.Height - 64, 620, 50),
                "F11 or Alt+Enter: fullscreen. The capsule walks a circle around the crates; the map is top right.", big);
    }
}
