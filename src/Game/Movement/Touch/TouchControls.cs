using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Movement;

/// <summary>
/// The player's choice of on-screen touch controls (kept in the store, or forced on for one run from the
/// command line), and the installer that puts them on screen for whichever hero is in play.
/// </summary>
public static class TouchControls
{
    public const string StoreKey = "TouchControls";
    const string InstallerName = "TouchControls";

    sealed class Choice { public bool? forced; }
    static readonly SingleKey<Choice> choiceKey = new("TouchControls.choice");

    static Choice For(World w)
    {
        var c = w.GetSingle(choiceKey);
        if (c is null) w.SetSingle(choiceKey, c = new Choice());
        return c;
    }

    /// <summary>
    /// Whether the touch controls are on: forced for this run, else the player's saved choice, else (no choice made)
    /// while fingers on the screen are what the player uses; keys, buttons and the mouse put them away again.
    /// </summary>
    public static bool IsOn(World world) =>
        For(world).forced ?? (world.Store.HasKey(StoreKey) ? world.Store.GetInt(StoreKey) == 1 : world.Input.TouchInUse);

    /// <summary>On (or off) for this run only, whatever is saved (the command line).</summary>
    public static void Force(World world, bool on) => For(world).forced = on;

    /// <summary>The player's saved choice (the menu toggle); a forced choice gives way to it.</summary>
    public static void Choose(World world, bool on)
    {
        For(world).forced = null;
        world.Store.SetInt(StoreKey, on ? 1 : 0);
        world.Store.Save();
    }

    /// <summary>Makes sure the world has the installer (kept across scene loads); returns it.</summary>
    public static TouchControlsC Install(World world)
    {
        var existing = world.FindObjectOfType<TouchControlsC>();
        if (existing is not null && EngineObject.IsAlive(existing)) return existing;
        var go = world.CreateObject(InstallerName);
        world.DontDestroyOnLoad(go);
        return go.AddComponent<TouchControlsC>();
    }
}

/// <summary>
/// Puts the touch controls on screen while they are switched on: a stick on the left, a camera pad on the
/// upper right, and for the spider the bite, web, venom, jump and ride buttons (the flying creature has its
/// own buttons and takes only the stick). The hero's attack and input controllers go into touch play.
/// </summary>
public class TouchControlsC : Component
{
    public const float CameraPadScale = 0.35f;

    public GameObject? hero;
    public MobileJoyStickC? stick;
    public MobileJoyStickC? cameraPad;
    public AttackButtonC? attackButton;
    public MobileButtonGUIC? skillButtons;
    public TouchButtonC? jumpButton;
    public TouchButtonC? rideButton;

    readonly List<GameObject> parts = new();
    GuiStyle? labelStyle;

    static readonly Texture KnobTexture = Texture.Disc("touch knob", new Color(0.92f, 0.9f, 0.85f, 0.85f), 64);
    static readonly Texture WellTexture = Texture.Disc("touch well", new Color(0.1f, 0.1f, 0.14f, 0.45f), 96);
    static readonly Texture PadTexture = Texture.Solid("touch pad", Color.White);
    static readonly Texture BiteTexture = Texture.Disc("touch bite", new Color(0.85f, 0.25f, 0.2f, 0.85f), 64);
    static readonly Texture BiteDownTexture = Texture.Disc("touch bite down", new Color(1f, 0.55f, 0.35f, 0.95f), 64);
    static readonly Texture WebTexture = Texture.Disc("touch web", new Color(0.85f, 0.88f, 0.95f, 0.8f), 64);
    static readonly Texture VenomTexture = Texture.Disc("touch venom", new Color(0.4f, 0.85f, 0.3f, 0.8f), 64);
    static readonly Texture JumpTexture = Texture.Disc("touch jump", new Color(0.3f, 0.55f, 0.9f, 0.7f), 64);
    static readonly Texture RideTexture = Texture.Disc("touch ride", new Color(0.85f, 0.65f, 0.2f, 0.8f), 64);

    protected override void Awake() => labelStyle = GuiStyle.Text(16, Color.White, TextAnchor.MiddleCenter);

    protected override void Update()
    {
        bool on = TouchControls.IsOn(World);
        var current = on ? World.FindWithTag(Tags.Player) : null;
        if (!ReferenceEquals(current, hero) || (hero is not null && !EngineObject.IsAlive(hero)))
        {
            Remove();
            if (current is not null) Equip(current);
        }
        if (EngineObject.IsAlive(rideButton))
        {
            var activator = EngineObject.IsAlive(hero) ? hero!.GetComponentInChildren<MountActivatorC>() : null;
            bool show = activator is not null && activator.showUi;
            if (rideButton!.GameObject.ActiveSelf != show) rideButton.GameObject.SetActive(show);
        }
    }

    void Equip(GameObject h)
    {
        hero = h;
        var input = World.Input;
        input.SetPointerFree(true);

        stick = MakeStick(h);
        cameraPad = h.GetComponent<MyEagelController>() is null ? MakeCameraPad(h) : null;

        var atk = h.GetComponent<AttackTriggerC>();
        var pic = h.GetComponent<PlayerInputControllerC>();
        if (atk is not null) atk.mobileMode = true;
        if (pic is not null)
        {
            pic.mobileMode = true;
            pic.joyStick = stick.GameObject;
        }
        var clips = h.GetComponent<PlayerAnimationC>();
        if (clips is not null) clips.joyStick = stick.GameObject;
        var mecanim = h.GetComponent<PlayerMecanimAnimationC>();
        if (mecanim is not null) mecanim.joyStick = stick.GameObject;

        if (atk is null) return;

        var attack = Part("Touch attack button");
        var img = attack.AddComponent<UiScreenImage>();
        img.texture = BiteTexture;
        img.color = Color.White;
        img.order = 10;
        attackButton = attack.AddComponent<AttackButtonC>();
        attackButton.player = h;
        attackButton.downTexture = BiteDownTexture;

        var skills = Part("Touch skill buttons");
        skillButtons = skills.AddComponent<MobileButtonGUIC>();
        skillButtons.skillIcon1 = WebTexture;
        skillButtons.skillIcon2 = VenomTexture;

        jumpButton = HoldButton(h, "Touch jump button", "Jump", new Vector2(0.828f, 0.903f), 96f, JumpTexture);
        jumpButton.virtualButton = "Jump";
        if (pic is not null)
        {
            jumpButton.onDown.AddListener(pic.MobileJump);
            jumpButton.onUp.AddListener(pic.MobileJumpRelease);
        }

        if (h.GetComponentInChildren<MountActivatorC>() is { } activator)
        {
            rideButton = HoldButton(h, "Touch ride button", "Ride", new Vector2(0.56f, 0.74f), 110f, RideTexture);
            rideButton.onDown.AddListener(activator.ActivateMount);
            rideButton.GameObject.SetActive(false);
        }
    }

    GameObject Part(string name)
    {
        var go = World.CreateObject(name);
        parts.Add(go);
        return go;
    }

    MobileJoyStickC MakeStick(GameObject h)
    {
        var well = Part("Touch stick well");
        var wellImage = well.AddComponent<UiScreenImage>();
        wellImage.texture = WellTexture;
        wellImage.color = Color.White;
        wellImage.pixelRect = new Rect(0, 0, 200, 200);

        var go = Part("Touch stick");
        var knob = go.AddComponent<UiScreenImage>();
        knob.texture = KnobTexture;
        knob.color = Color.White;
        knob.pixelRect = new Rect(0, 0, 96, 96);
        knob.order = 5;
        var s = go.AddComponent<MobileJoyStickC>();
        s.player = h;
        s.gui = knob;
        s.joyBackground = well.Transform;
        s.anchor = new Vector2(0.13f, 0.74f);
        s.deadZone = new Vector2(0.12f, 0.12f);
        s.normalize = true;
        return s;
    }

    MobileJoyStickC MakeCameraPad(GameObject h)
    {
        var go = Part("Touch camera pad");
        var zone = go.AddComponent<UiScreenImage>();
        zone.texture = PadTexture;
        zone.color = new Color(1f, 1f, 1f, MobileJoyStickC.PadAlphaRest);
        zone.pixelRect = new Rect(0, 0, 560, 300);
        zone.order = 1;
        var s = go.AddComponent<MobileJoyStickC>();
        s.player = h;
        s.gui = zone;
        s.touchPad = true;
        s.anchor = new Vector2(0.75f, 0.33f);
        s.horizontalAxis = "Mouse X";
        s.verticalAxis = "Mouse Y";
        s.axisScale = CameraPadScale;
        // The mouse is a finger now: moving it to a button must not swing the camera.
        s.ownAxes = true;
        return s;
    }

    TouchButtonC HoldButton(GameObject h, string name, string label, Vector2 anchor, float size, Texture texture)
    {
        var go = Part(name);
        var img = go.AddComponent<UiScreenImage>();
        img.texture = texture;
        img.color = new Color(1f, 1f, 1f, 0.75f);
        img.order = 10;
        var b = go.AddComponent<TouchButtonC>();
        b.player = h;
        b.anchor = anchor;
        b.size = size;
        b.label = label;
        return b;
    }

    void Remove()
    {
        if (EngineObject.IsAlive(hero))
        {
            var atk = hero!.GetComponent<AttackTriggerC>();
            if (atk is not null) atk.mobileMode = false;
            var pic = hero.GetComponent<PlayerInputControllerC>();
            if (pic is not null)
            {
                pic.mobileMode = false;
                pic.mobileJumping = false;
                if (ReferenceEquals(pic.joyStick, stick?.GameObject)) pic.joyStick = null;
            }
            var clips = hero.GetComponent<PlayerAnimationC>();
            if (clips is not null && ReferenceEquals(clips.joyStick, stick?.GameObject)) clips.joyStick = null;
            var mecanim = hero.GetComponent<PlayerMecanimAnimationC>();
            if (mecanim is not null && ReferenceEquals(mecanim.joyStick, stick?.GameObject)) mecanim.joyStick = null;
        }
        foreach (var p in parts)
        {
            if (!EngineObject.IsAlive(p)) continue;
            // Let go of any held axis or button before the part goes.
            foreach (var c in p.GetComponents<Component>()) if (c is MobileJoyStickC s) s.ResetJoystick();
            World.Destroy(p);
        }
        if (EngineObject.IsAlive(stick) && EngineObject.IsAlive(stick!.joyBackground)) World.Destroy(stick.joyBackground!.GameObject);
        parts.Clear();
        var input = World.Input;
        input.ClearVirtualAxis("Mouse X");
        input.ClearVirtualAxis("Mouse Y");
        input.SetVirtualButton("Jump", false);
        hero = null;
        stick = null;
        cameraPad = null;
        attackButton = null;
        skillButtons = null;
        jumpButton = null;
        rideButton = null;
    }

    protected override void OnGui()
    {
        if (!EngineObject.IsAlive(hero)) return;
        var gui = World.Gui;
        gui.ScaleTo(Silkfang.Game.Core.Layout.ReferenceHeight);
        int w = (int)gui.Width, h = (int)gui.Height;
        // In front of the buttons, whichever draws later in the pass.
        int depth = gui.Depth;
        gui.Depth = depth - 1;
        if (EngineObject.IsAlive(attackButton) && attackButton!.GetComponent<UiScreenImage>() is { } a)
        {
            var r = a.pixelRect;
            float k = gui.Height / World.Screen.Height;
            gui.Label(new Rect(r.x * k, r.y * k, r.width * k, r.height * k), "Bite", labelStyle);
        }
        if (EngineObject.IsAlive(skillButtons))
        {
            gui.Label(MobileButtonGUIC.ButtonRect(1, w, h), "Web", labelStyle);
            gui.Label(MobileButtonGUIC.ButtonRect(2, w, h), "Venom", labelStyle);
        }
        gui.Depth = depth;
    }
}
