/*
 * Appends each primitive to one list while On is set; Replay walks that list in call order, so
 * overlaps and clips come out as they were painted. Replaying leaves the list intact, so one
 * recording can be issued many times, and a new frame needs Clear first or it is added to the old
 * one.
 */
using System.Numerics;
using Raylib_cs;

namespace Silkfang.Desktop;

/// <summary>
/// Keeps the 2D primitives of one painted frame (rectangles, textures, text lines, clips) so a bare loop can issue
/// the very same Raylib calls without the GUI's layout work, to measure what the painter itself costs.
/// </summary>
public sealed class PrimitiveRecorder
{
    enum Kind { Rect, Lines, Texture, Text, ClipOn, ClipOff }

    /// <summary>
    /// A is the target rectangle, except for Texture, where A is the source and B the target; Text
    /// uses only A's X and Y.
    /// </summary>
    readonly record struct Item(Kind Kind, Rectangle A, Rectangle B, Color Color, Texture2D Texture, Font Font, string? Text, float Size, float Spacing);

    readonly List<Item> items = new();

    /// <summary>
    /// Gates recording only; switching it between ClipOn and ClipOff would store an unmatched clip.
    /// </summary>
    public bool On { get; set; }
    public int Count => items.Count;

    public void Clear() => items.Clear();
    public void Rect(Rectangle r, Color c) { if (On) items.Add(new Item(Kind.Rect, r, default, c, default, default, null, 0, 0)); }
    public void Lines(Rectangle r, Color c) { if (On) items.Add(new Item(Kind.Lines, r, default, c, default, default, null, 0, 0)); }
    public void Texture(Texture2D t, Rectangle src, Rectangle dst, Color c) { if (On) items.Add(new Item(Kind.Texture, src, dst, c, t, default, null, 0, 0)); }
    public void Text(Font f, ReadOnlySpan<char> text, Vector2 at, float size, float spacing, Color c)
    {
        // A span cannot be kept in the list, so its characters are copied into a string that lasts
        // until replay.
        if (On) items.Add(new Item(Kind.Text, new Rectangle(at.X, at.Y, 0, 0), default, c, default, f, text.ToString(), size, spacing));
    }
    public void ClipOn(Rectangle r) { if (On) items.Add(new Item(Kind.ClipOn, r, default, default, default, default, null, 0, 0)); }
    public void ClipOff() { if (On) items.Add(new Item(Kind.ClipOff, default, default, default, default, default, null, 0, 0)); }

    /// <summary>Issues the recorded calls straight through Raylib.</summary>
    public void Replay()
    {
        foreach (var it in items)
        {
            switch (it.Kind)
            {
                case Kind.Rect: Raylib.DrawRectangleRec(it.A, it.Color); break;
                case Kind.Lines: Raylib.DrawRectangleLinesEx(it.A, 1, it.Color); break;
                case Kind.Texture: Raylib.DrawTexturePro(it.Texture, it.A, it.B, Vector2.Zero, 0, it.Color); break;
                case Kind.Text: Raylib.DrawTextEx(it.Font, it.Text!, new Vector2(it.A.X, it.A.Y), it.Size, it.Spacing, it.Color); break;
                // The casts drop fractions: x 10.7 and width 20.5 clip from 10, 20 wide.
                case Kind.ClipOn: Raylib.BeginScissorMode((int)it.A.X, (int)it.A.Y, (int)it.A.Width, (int)it.A.Height); break;
                case Kind.ClipOff: Raylib.EndScissorMode(); break;
            }
        }
    }
}
