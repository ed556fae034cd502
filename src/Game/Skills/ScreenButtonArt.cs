/*
 * Generates a button's normal and pressed textures from formulas. Awake picks a mark, a test
 * telling whether a point belongs to the pictogram, and Paint runs it for each pixel. Marks work
 * in coordinates from -1 to 1 with the centre at 0, so they scale with size.
 */
using Silkfang.Engine;

namespace Silkfang.Game.Skills;

/// <summary>
/// Paints an on-screen button and its pressed form: a round button with a pictogram of its window (a figure,
/// a star, a bag, a scroll) or dots counting its shortcut.
/// </summary>
public sealed class ScreenButtonArt : Component
{
    public Color color = new(0.4f, 0.5f, 0.95f);
    public int size = 60;

    /// <summary>
    /// Painting happens once, here, so color, size and the button's kind or skillID must be set
    /// beforehand.
    /// </summary>
    protected override void Awake()
    {
        var image = GetComponent<UiScreenImage>() ?? GameObject.AddComponent<UiScreenImage>();
        var button = GetComponent<ScreenButtonBase>();
        Func<float, float, bool> mark = button switch
        {
            OpenGuiButtonC open => Window(open.open),
            SkillButtonC skill => Dots(skill.skillID),
            _ => (_, _) => false,
        };
        image.texture = Paint(mark, false);
        image.color = Color.White;
        if (button is not null) button.downTexture = Paint(mark, true);
    }

    Texture Paint(Func<float, float, bool> mark, bool pressed) =>
        Texture.Generate(GameObject.Name + (pressed ? " down" : ""), size, size, (x, y) =>
        {
            float half = size / 2f;
            // Samples pixel centres: at size 60, x = 0 gives about -0.983 and x = 59 gives 0.983,
            // so the disc is symmetric.
            float u = (x + 0.5f) / half - 1f, v = (y + 0.5f) / half - 1f;
            float r = MathF.Sqrt(u * u + v * v);
            if (r > 1f) return Color.Clear;
            if (r > 0.87f) return new Color(0.1f, 0.1f, 0.12f, 0.9f);
            if (mark(u, v)) return new Color(0.98f, 0.97f, 0.92f);
            // Pressing darkens only the face, so 0.5 becomes 0.3; rim, mark and alpha stay.
            float k = pressed ? 0.6f : 1f;
            return new Color(color.r * k, color.g * k, color.b * k, color.a);
        });

    static Func<float, float, bool> Window(OpenGuiButtonC.GuiType kind) => kind switch
    {
        OpenGuiButtonC.GuiType.Status => (u, v) => u * u + (v + 0.3f) * (v + 0.3f) < 0.06f || (v > 0.05f && v < 0.55f && MathF.Abs(u) < 0.35f - (0.55f - v) * 0.3f),
        OpenGuiButtonC.GuiType.Skill => Star,
        OpenGuiButtonC.GuiType.Inventory => (u, v) => (MathF.Abs(u) < 0.42f && v > -0.2f && v < 0.5f) || (MathF.Abs(u) < 0.2f && v > -0.45f && v < -0.2f && MathF.Abs(u) > 0.1f),
        _ => (u, v) => MathF.Abs(u) < 0.36f && MathF.Abs(v) < 0.48f && !(MathF.Abs(u) < 0.26f && MathF.Abs(v) < 0.38f && MathF.Abs(v * 5f - MathF.Round(v * 5f)) > 0.3f),
    };

    static bool Star(float u, float v)
    {
        // The cosine repeats every 72 degrees, giving five tips at radius 0.55, one towards
        // negative v, with notches at 0.3.
        float a = MathF.Atan2(v, u), r = MathF.Sqrt(u * u + v * v);
        return r < 0.3f + 0.25f * MathF.Abs(MathF.Cos(a * 2.5f + MathF.PI / 4f));
    }

    static Func<float, float, bool> Dots(int slot) => (u, v) =>
    {
        for (int d = 0; d <= slot; d++)
        {
            // Centres the row: slot 0 gives one dot at 0, slot 2 gives dots at -0.42, 0 and 0.42.
            float cx = (d - slot * 0.5f) * 0.42f;
            if ((u - cx) * (u - cx) + v * v < 0.03f) return true;
        }
        return false;
    };
}
