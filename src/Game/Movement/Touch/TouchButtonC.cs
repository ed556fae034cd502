using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Movement;

/// <summary>
/// An on-screen button held by one finger (a thumb on "Jump" while the other steers): while held it feeds
/// a named button, and it runs its down and up actions when the finger comes down on it and lifts.
/// </summary>
public class TouchButtonC : Component
{
    public GameObject? player;
    /// <summary>Centre of the button, as fractions of the screen (origin top left).</summary>
    public Vector2 anchor = new(0.9f, 0.5f);
    /// <summary>Side of the square button in pixels.</summary>
    public float size = 96f;
    /// <summary>Named button held while the finger is down ("Jump"); empty for none.</summary>
    public string virtualButton = "";
    public string label = "";
    public UiEvent onDown = new();
    public UiEvent onUp = new();
    public bool held;
    public int fingerId = -1;

    UiScreenImage? image;
    GuiStyle? style;
    Color restColor;

    protected override void Awake()
    {
        image = GetComponent<UiScreenImage>() ?? GameObject.AddComponent<UiScreenImage>();
        restColor = image.color;
        style = GuiStyle.Text(18, Color.White, TextAnchor.MiddleCenter);
    }

    protected override void Start()
    {
        if (!EngineObject.IsAlive(player)) player = World.FindWithTag(Tags.Player);
        Place();
    }

    public Rect ScreenRect => image is not null ? image.pixelRect : default;

    void Place()
    {
        var screen = World.Screen;
        // Sized for a 720-high screen and grown or shrunk with the real one, as every control is.
        float side = size * screen.Height / Silkfang.Game.Core.Layout.ReferenceHeight;
        image!.pixelRect = new Rect(anchor.X * screen.Width - side * 0.5f, anchor.Y * screen.Height - side * 0.5f, side, side);
    }

    protected override void Update()
    {
        if (!EngineObject.IsAlive(player))
        {
            World.Destroy(GameObject);
            return;
        }
        Place();
        var touches = World.Input.Touches;
        if (fingerId == -1)
        {
            for (int i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                if (t.phase == TouchPhase.Began && image!.HitTest(t.position))
                {
                    Press(t.fingerId);
                    break;
                }
            }
            return;
        }
        bool still = false;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.fingerId != fingerId) continue;
            still = t.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            break;
        }
        if (!still) Lift();
    }

    void Press(int finger)
    {
        fingerId = finger;
        held = true;
        if (image is not null) image.color = restColor.WithAlpha(MathF.Min(1f, restColor.a + 0.35f));
        if (!string.IsNullOrEmpty(virtualButton)) World.Input.SetVirtualButton(virtualButton, true);
        onDown.Invoke();
    }

    void Lift()
    {
        fingerId = -1;
        held = false;
        if (image is not null) image.color = restColor;
        if (!string.IsNullOrEmpty(virtualButton)) World.Input.SetVirtualButton(virtualButton, false);
        onUp.Invoke();
    }

    protected override void OnDisable()
    {
        if (held) Lift();
    }

    protected override void OnGui()
    {
        if (string.IsNullOrEmpty(label) || image is null) return;
        var gui = World.Gui;
        gui.ScaleTo(Silkfang.Game.Core.Layout.ReferenceHeight);
        var r = image.pixelRect;
        float k = gui.Height / World.Screen.Height;
        gui.Label(new Rect(r.x * k, r.y * k, r.width * k, r.height * k), label, style);
    }
}
