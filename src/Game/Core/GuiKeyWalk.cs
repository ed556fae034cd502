using Silkfang.Engine;

namespace Silkfang.Game.Core;

/// <summary>
/// Walks the buttons an immediate-mode window draws with the arrow keys, the pad's d-pad or left stick (to the
/// nearest button that way), and presses the chosen one with Enter or the pad's A. The choice shows as a gold
/// ring once a direction is pressed and hides again when the player moves the mouse, as in the menu. Escape or
/// the pad's B reads as "back". A window calls <see cref="Begin"/> once a pass, then draws its buttons through
/// <see cref="Button"/>; the walk moves over the buttons of the pass before.
/// </summary>
public sealed class GuiKeyWalk
{
    readonly List<Rect> buttons = new(), lastButtons = new();
    readonly PointerHand hand = new();
    int chosen = -1, counter;
    bool showing, press, stickHeld;
    static readonly Texture ring = Texture.Solid("item window ring", new Color(1f, 0.82f, 0.35f, 0.95f));

    /// <summary>Escape or the pad's B was pressed this pass.</summary>
    public bool Back { get; private set; }
    /// <summary>The choice made with the keys or the pad is shown.</summary>
    public bool Showing => showing;

    /// <summary>Starts a pass: reads the keys and the pad and moves the choice over last pass's buttons.</summary>
    public void Begin(World world)
    {
        var input = world.Input;
        if (hand.Moved(world)) showing = false;

        lastButtons.Clear();
        lastButtons.AddRange(buttons);
        buttons.Clear();
        counter = 0;
        Back = input.GetKeyDown("escape") || input.GetKeyDown("joystick button 1");

        int dx = 0, dy = 0;
        float ax = input.GetAxisRaw("Horizontal"), ay = input.GetAxisRaw("Vertical");
        bool held = MathF.Abs(ax) > 0.6f || MathF.Abs(ay) > 0.6f;
        bool fresh = held && !stickHeld;
        stickHeld = held;
        if (input.GetKeyDown("left")) dx = -1;
        else if (input.GetKeyDown("right")) dx = 1;
        else if (input.GetKeyDown("up")) dy = -1;
        else if (input.GetKeyDown("down")) dy = 1;
        else if (fresh)
        {
            if (MathF.Abs(ax) > MathF.Abs(ay)) dx = ax > 0 ? 1 : -1;
            else dy = ay > 0 ? -1 : 1;
        }
        press = showing && chosen >= 0 && chosen < lastButtons.Count
            && (input.GetKeyDown("return") || input.GetKeyDown("joystick button 0"));
        if ((dx != 0 || dy != 0) && lastButtons.Count > 0)
        {
            if (!showing || chosen < 0 || chosen >= lastButtons.Count)
            {
                // The first press only shows where the choice is.
                if (chosen < 0 || chosen >= lastButtons.Count) chosen = 0;
                showing = true;
            }
            else chosen = Nearest(chosen, dx, dy);
        }
    }

    /// <summary>Forgets the choice (a window changed page): the next key press starts at the first button.</summary>
    public void Reset()
    {
        chosen = -1;
        showing = false;
    }

    /// <summary>
    /// A button that the pointer, the keys and the pad can press; a chosen button shows its tooltip.
    /// <paramref name="ringWidth"/> is the ring's thickness in the rect's units.
    /// </summary>
    public bool Button(Gui gui, Rect rect, GuiContent content, GuiStyle? style = null, float ringWidth = 3f)
    {
        bool clicked = gui.Button(rect, content, style);
        var drawn = gui.Commands[^1].rect;
        int index = counter++;
        buttons.Add(drawn);
        if (showing && index == chosen)
        {
            Ring(gui, rect, ringWidth);
            if (!string.IsNullOrEmpty(content.tooltip)) gui.Tooltip = content.tooltip;
            if (press) { press = false; clicked = true; }
        }
        return clicked;
    }

    /// <summary>True for the chosen button's index while the choice shows (for tooltip boxes drawn before the buttons).</summary>
    public bool IsChosen(int index) => showing && index == chosen;

    // A gold ring just inside the button's edges (inside, so a window's clip never cuts it).
    static void Ring(Gui g, Rect r, float t)
    {
        g.DrawTexture(new Rect(r.x, r.y, r.width, t), ring);
        g.DrawTexture(new Rect(r.x, r.yMax - t, r.width, t), ring);
        g.DrawTexture(new Rect(r.x, r.y, t, r.height), ring);
        g.DrawTexture(new Rect(r.xMax - t, r.y, t, r.height), ring);
    }

    int Nearest(int from, int dx, int dy)
    {
        var here = lastButtons[from].center;
        int best = from;
        float bestScore = float.MaxValue;
        for (int i = 0; i < lastButtons.Count; i++)
        {
            if (i == from) continue;
            var d = lastButtons[i].center - here;
            float along = dx != 0 ? d.X * dx : d.Y * dy;
            float across = dx != 0 ? MathF.Abs(d.Y) : MathF.Abs(d.X);
            if (along <= 1f) continue;
            // Straight ahead first: sideways distance counts double.
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }
}
