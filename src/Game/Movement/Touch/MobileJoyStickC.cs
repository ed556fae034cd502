using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Movement;

/// <summary>How far the stick's knob may travel: its corner stays within [min, max].</summary>
public sealed class Boundary
{
    public Vector2 min;
    public Vector2 max;
}

/// <summary>
/// An on-screen stick: a knob the player drags with a finger, or in touch-pad mode an area that measures
/// the drag from where the finger came down. Its deflection (each axis in [-1, 1], up positive) is read
/// by the hero's controller through <see cref="position"/> and, while a finger holds it, feeds the named
/// axes every other reader of "Horizontal" and "Vertical" sees. The right half of the screen belongs to
/// the buttons: a finger coming down there does not move the stick.
/// </summary>
public class MobileJoyStickC : Component, IJoystickSource
{
    public const string ResetLog = "Joystick Reset.";
    /// <summary>Touch-pad image alpha while a finger is down on it, and at rest.</summary>
    public const float PadAlphaDown = 0.15f;
    public const float PadAlphaRest = 0.025f;

    /// <summary>Seconds within which taps count up <see cref="tapCount"/>.</summary>
    public static float tapTimeDelta = 0.3f;

    public GameObject? player;
    public bool touchPad;
    public Rect touchZone;
    public Vector2 deadZone;
    public bool normalize;
    public Vector2 position;
    public int tapCount;
    public int lastFingerId = -1;
    public float tapTimeWindow;
    public Vector2 fingerDownPos;
    /// <summary>The knob image; its rectangle is given around <see cref="anchor"/> and becomes absolute when first enabled.</summary>
    public UiScreenImage? gui;
    public Rect defaultRect;
    public Boundary guiBoundary = new();
    public Vector2 guiTouchOffset;
    public Vector2 guiCenter;
    /// <summary>Image drawn just behind the knob (the stick's well), placed and mirrored with it.</summary>
    public Transform? joyBackground;
    public bool alignRightScreen;
    /// <summary>Where the knob rests, as fractions of the screen (origin top left).</summary>
    public Vector2 anchor = new(0.12f, 0.78f);
    /// <summary>The named axes this stick feeds while a finger holds it (empty: none).</summary>
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";
    /// <summary>Scale of the fed axes (a camera pad turns gently).</summary>
    public float axisScale = 1f;
    /// <summary>Feed 0 at rest instead of handing the axes back to the keys and mouse (a camera pad on a mouse-driven screen).</summary>
    public bool ownAxes;

    sealed class Registry
    {
        public MobileJoyStickC[] sticks = [];
        public bool enumerated;
    }

    static readonly SingleKey<Registry> registryKey = new("MobileJoyStickC.joysticks");

    static Registry For(World w)
    {
        var r = w.GetSingle(registryKey);
        if (r is null) w.SetSingle(registryKey, r = new Registry());
        return r;
    }

    /// <summary>Every stick of the world, filled on first use and again whenever a stick appears or goes.</summary>
    public static MobileJoyStickC[] joysticks => For(World.Current).sticks;

    public static bool enumeratedJoysticks
    {
        get => For(World.Current).enumerated;
        set => For(World.Current).enumerated = value;
    }

    Registry Shared => For(World);

    Rect designRect, designBackground;
    int laidOutWidth, laidOutHeight;
    int buttonFinger = -1;
    bool feeding;
    Color padColor;

    public Vector2 StickPosition => position;

    protected override void Awake()
    {
        if (gui is null) gui = GetComponent<UiScreenImage>();
        Shared.enumerated = false;
    }

    protected override void Start()
    {
        if (!EngineObject.IsAlive(player)) player = World.FindWithTag(Tags.Player);
        if (gui is null)
        {
            World.Log.Write($"MobileJoyStickC on {Name}: no knob image, the stick is off");
            Enabled = false;
            return;
        }
        padColor = gui.color;
        designRect = gui.pixelRect;
        var bg = Background();
        if (bg is not null) designBackground = bg.pixelRect;
        // The stick and its well stay on screen across scene loads, until the hero is gone.
        Transform.SetParent(null, true);
        World.DontDestroyOnLoad(GameObject);
        if (EngineObject.IsAlive(joyBackground))
        {
            joyBackground!.SetParent(null, true);
            World.DontDestroyOnLoad(joyBackground.GameObject);
        }
        Layout();
    }

    UiScreenImage? Background() =>
        EngineObject.IsAlive(joyBackground) ? joyBackground!.GameObject.GetComponent<UiScreenImage>() : null;

    /// <summary>Places the knob (and its well) for the current screen size: centred on the anchor, mirrored to the right edge on request.</summary>
    void Layout()
    {
        var screen = World.Screen;
        laidOutWidth = screen.Width;
        laidOutHeight = screen.Height;
        var anchorPx = new Vector2(anchor.X * screen.Width, anchor.Y * screen.Height);
        // The design is for a 720-high screen; the stick grows or shrinks with the real one, as every control does.
        float s = screen.Height / Silkfang.Game.Core.Layout.ReferenceHeight;

        Rect Place(Rect r)
        {
            float w = r.width * s, h = r.height * s;
            float left = anchorPx.X + r.x * s - w * 0.5f;
            float top = anchorPx.Y + r.y * s - h * 0.5f;
            if (alignRightScreen) left = screen.Width - left - w;
            return new Rect(left, top, w, h);
        }

        defaultRect = Place(designRect);
        gui!.pixelRect = defaultRect;
        var bg = Background();
        if (bg is not null)
        {
            bg.pixelRect = Place(designBackground);
            bg.order = gui.order - 2f;
        }

        guiTouchOffset = new Vector2(defaultRect.width * 0.5f, defaultRect.height * 0.5f);
        var corner = new Vector2(defaultRect.x, defaultRect.y);
        guiCenter = corner + guiTouchOffset;
        guiBoundary.min = corner - guiTouchOffset;
        guiBoundary.max = corner + guiTouchOffset;
        if (touchPad) touchZone = defaultRect;
    }

    // ------------------------------------------------------------------ operations

    public bool IsFingerDown() => lastFingerId != -1;

    /// <summary>Lets go of <paramref name="fingerId"/> if this stick holds it (another stick took the finger).</summary>
    public void LatchedFinger(int fingerId)
    {
        if (lastFingerId == fingerId) ResetJoystick();
    }

    /// <summary>Back to rest: knob home, no finger, no deflection.</summary>
    public void ResetJoystick()
    {
        if (gui is not null) gui.pixelRect = defaultRect;
        lastFingerId = -1;
        position = Vector2.Zero;
        fingerDownPos = Vector2.Zero;
        if (touchPad && gui is not null) gui.color = padColor.WithAlpha(PadAlphaRest);
        if (ownAxes && feeding) Feed(World.Input);
        else StopFeeding();
    }

    /// <summary>Hides the stick (the list of sticks is filled again next time).</summary>
    public void Disable()
    {
        ResetJoystick();
        if (EngineObject.IsAlive(joyBackground)) joyBackground!.GameObject.SetActive(false);
        GameObject.SetActive(false);
        Shared.enumerated = false;
    }

    void Release(bool log)
    {
        ResetJoystick();
        if (log) World.Log.Write(ResetLog);
    }

    // ------------------------------------------------------------------ every frame

    protected override void Update()
    {
        if (!EngineObject.IsAlive(player))
        {
            if (EngineObject.IsAlive(joyBackground)) World.Destroy(joyBackground!.GameObject);
            World.Destroy(GameObject);
            return;
        }
        var input = World.Input;
        var screen = World.Screen;
        if ((screen.Width != laidOutWidth || screen.Height != laidOutHeight) && !IsFingerDown()) Layout();
        var touches = input.Touches;
        float half = screen.Width * 0.5f;

        // The screen halves: a finger lifting on the left lets go of the stick; a finger coming down on the
        // right is a button press and leaves the stick as it was this frame.
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            bool ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            // Only the stick's own finger (or any, when none holds it): a thumb lifting off a left-hand
            // button must not drop the stick the other thumb holds.
            if (ended && t.position.X < half && (lastFingerId == -1 || t.fingerId == lastFingerId))
                Release(log: lastFingerId != -1);
            if (t.phase == TouchPhase.Began && t.position.X >= half) return;
        }

        var shared = Shared;
        if (!shared.enumerated)
        {
            shared.sticks = World.FindObjectsOfType<MobileJoyStickC>();
            shared.enumerated = true;
        }

        if (tapTimeWindow > 0) tapTimeWindow -= World.Time.DeltaTime;
        else tapCount = 0;

        if (touches.Count == 0)
        {
            ResetJoystick();
            buttonFinger = -1;
        }
        else
        {
            bool latchedSeen = false;
            for (int i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                var p = t.position;
                bool ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
                bool hit = touchPad ? touchZone.Contains(p) : gui!.HitTest(p);
                // A finger that came down on a button or panel over the camera pad (the level's Pause) is the
                // button's until it lifts, wherever it slides.
                if (touchPad && t.phase == TouchPhase.Began && touchZone.Contains(p) && World.Ui.HitTest(p) is not null) buttonFinger = t.fingerId;
                if (t.fingerId == buttonFinger)
                {
                    if (ended) buttonFinger = -1;
                    hit = false;
                }
                if (hit && !ended && lastFingerId != t.fingerId) Latch(t);
                if (lastFingerId != t.fingerId) continue;
                latchedSeen = true;
                if (!touchPad)
                {
                    var target = p - guiTouchOffset;
                    var corner = Vector2.Clamp(target, guiBoundary.min, guiBoundary.max);
                    var r = gui!.pixelRect;
                    gui.pixelRect = new Rect(corner.X, corner.Y, r.width, r.height);
                }
                else
                {
                    var halfZone = new Vector2(touchZone.width * 0.5f, touchZone.height * 0.5f);
                    var d = p - fingerDownPos;
                    position = new Vector2(
                        halfZone.X > 0 ? MathX.Clamp(d.X / halfZone.X, -1f, 1f) : 0f,
                        halfZone.Y > 0 ? MathX.Clamp(-d.Y / halfZone.Y, -1f, 1f) : 0f);
                }
                if (ended) Release(log: true);
            }
            // The holding finger vanished from the list without lifting (the touches were taken away).
            if (!latchedSeen && IsFingerDown()) ResetJoystick();
        }

        if (!touchPad && gui is not null)
        {
            var r = gui.pixelRect;
            var knobCentre = new Vector2(r.x, r.y) + guiTouchOffset;
            var d = knobCentre - guiCenter;
            // Screen y grows downwards; pushing the stick up reads positive.
            position = new Vector2(
                guiTouchOffset.X > 0 ? d.X / guiTouchOffset.X : 0f,
                guiTouchOffset.Y > 0 ? -d.Y / guiTouchOffset.Y : 0f);
        }
        position = new Vector2(ApplyDeadZone(position.X, deadZone.X, normalize), ApplyDeadZone(position.Y, deadZone.Y, normalize));
        Feed(input);
    }

    void Latch(Engine.Touch t)
    {
        if (touchPad)
        {
            if (gui is not null) gui.color = padColor.WithAlpha(PadAlphaDown);
            fingerDownPos = t.position;
        }
        lastFingerId = t.fingerId;
        if (tapTimeWindow > 0) tapCount++;
        else
        {
            tapCount = 1;
            tapTimeWindow = tapTimeDelta;
        }
        foreach (var other in Shared.sticks)
            if (!ReferenceEquals(other, this) && EngineObject.IsAlive(other)) other.LatchedFinger(t.fingerId);
    }

    /// <summary>
    /// One axis after the dead zone: inside it reads 0; outside it the value, or with <paramref name="normalise"/>
    /// the range beyond the dead zone stretched back to 0..1. A dead zone of 1 or more covers the whole range.
    /// </summary>
    public static float ApplyDeadZone(float value, float dead, bool normalise)
    {
        if (!float.IsFinite(value)) return 0f;
        float d = MathF.Abs(dead);
        if (d >= 1f || MathF.Abs(value) < d) return 0f;
        if (!normalise) return value;
        return MathF.Sign(value) * (MathF.Abs(value) - d) / (1f - d);
    }

    void Feed(Engine.Input input)
    {
        if (!IsFingerDown() && !ownAxes)
        {
            StopFeeding();
            return;
        }
        if (!string.IsNullOrEmpty(horizontalAxis)) input.SetVirtualAxis(horizontalAxis, position.X * axisScale);
        if (!string.IsNullOrEmpty(verticalAxis)) input.SetVirtualAxis(verticalAxis, position.Y * axisScale);
        feeding = true;
    }

    void StopFeeding(bool force = false)
    {
        if (!feeding || (ownAxes && !force)) return;
        feeding = false;
        var input = World.Input;
        if (!string.IsNullOrEmpty(horizontalAxis)) input.ClearVirtualAxis(horizontalAxis);
        if (!string.IsNullOrEmpty(verticalAxis)) input.ClearVirtualAxis(verticalAxis);
    }

    protected override void OnDisable() => StopFeeding(force: true);

    protected override void OnDestroy()
    {
        StopFeeding(force: true);
        Shared.enumerated = false;
    }
}
