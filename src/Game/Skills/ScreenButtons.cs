using System.Collections;
using Silkfang.Engine;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Skills;

/// <summary>
/// Shared behaviour of the on-screen square buttons: found hero, kept across scene loads, a picture that
/// flashes when pressed, placed in pixels on the screen, gone with its hero.
/// </summary>
public abstract class ScreenButtonBase : Component
{
    public GameObject? player;
    public float posX = 20, posY = 20;
    public float size = 120;
    public Texture? downTexture;
    public Texture? originalTexture;
    /// <summary>True on a phone or tablet: mouse clicks are ignored there.</summary>
    public bool onMobile;

    protected UiScreenImage? image;
    int placedW = -1, placedH = -1;

    /// <summary>The square in screen pixels (y down).</summary>
    public Rect ButtonRect => image?.pixelRect ?? default;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(player)) player = World.FindWithTag("Player");
        Transform.SetParent(null, true);
        World.DontDestroyOnLoad(GameObject);
        image = GetComponent<UiScreenImage>() ?? GameObject.AddComponent<UiScreenImage>();
        originalTexture = image.texture;
        Place();
        onMobile = World.Services.Get<IApplication>()?.IsMobile ?? false;
    }

    /// <summary>Lays the square out for the current screen size.</summary>
    public void Place()
    {
        if (image is null) return;
        int w = World.Screen.Width, h = World.Screen.Height;
        placedW = w;
        placedH = h;
        // Laid out for a window 720 pixels high and scaled to this one, as the HUD beside it is.
        float k = h > 0 ? h / Core.Layout.ReferenceHeight : 1f;
        var r = Square((int)MathF.Round(w / k), (int)MathF.Round(h / k));
        image.pixelRect = new Rect(r.x * k, r.y * k, r.width * k, r.height * k);
    }

    protected abstract Rect Square(int screenWidth, int screenHeight);

    protected override void Update()
    {
        if (!EngineObject.IsAlive(player))
        {
            World.Destroy(GameObject);
            return;
        }
        if (World.Screen.Width != placedW || World.Screen.Height != placedH) Place();
        var rect = ButtonRect;
        var touches = World.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (Counts(touches[i]) && rect.Contains(touches[i].position)) RunRoutine(Activate());
        if (!onMobile && World.Input.ClickApartFromTouches && rect.Contains(World.Input.PointerPosition) && image!.IsActiveAndEnabled)
            RunRoutine(Activate());
    }

    /// <summary>Whether this touch presses the button this frame.</summary>
    protected virtual bool Counts(Touch t) => t.phase == TouchPhase.Began;

    public abstract IEnumerator Activate();

    readonly Core.PressFlash flash = new();

    protected IEnumerator Flash(bool unscaled) => flash.Show(World, image, downTexture, originalTexture, unscaled);
}

/// <summary>An on-screen button that casts one skill shortcut, at the bottom right of the screen.</summary>
public sealed class SkillButtonC : ScreenButtonBase
{
    /// <summary>The shortcut this button casts.</summary>
    public int skillID;

    protected override Rect Square(int w, int h) => new(w - size - posX, h - size - posY, size, size);

    protected override void Update()
    {
        // Nothing can be cast while a window holds the game stopped; the button steps aside for it.
        bool shown = World.Time.TimeScale != 0;
        if (image is not null && image.Enabled != shown) image.Enabled = shown;
        base.Update();
    }

    /// <summary>
    /// A held finger keeps trying to cast (the attack controller refuses while a cast runs); for a skill aimed
    /// at the ground only the touch's beginning counts, so a held finger does not raise and drop the marker
    /// every frame.
    /// </summary>
    protected override bool Counts(Touch t)
    {
        if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) return false;
        return t.phase == TouchPhase.Began || !AimsAtGround;
    }

    bool AimsAtGround
    {
        get
        {
            var atk = EngineObject.IsAlive(player) ? player!.GetComponent<AttackTriggerC>() : null;
            return atk?.skill is { } s && skillID >= 0 && skillID < s.Length && s[skillID]?.skillSpawn == BSpawnType.AtMouse;
        }
    }

    public override IEnumerator Activate()
    {
        var atk = EngineObject.IsAlive(player) ? player!.GetComponent<AttackTriggerC>() : null;
        atk?.TriggerSkill(skillID);
        return Flash(unscaled: false);
    }
}

/// <summary>
/// An on-screen button that opens one of the hero's windows: through the window manager when the hero has
/// one and plays with the retained window, otherwise through the window's classic form.
/// </summary>
public sealed class OpenGuiButtonC : ScreenButtonBase
{
    public enum GuiType { Inventory = 0, Skill = 1, Status = 2, Quest = 3 }

    public enum ButtonPos { TopLeft = 0, TopMiddle = 1, TopRight = 2, BottomLeft = 3, BottomMiddle = 4, BottomRight = 5, MiddleLeft = 6, MiddleRight = 7, Middle = 8 }

    public GuiType open = GuiType.Inventory;
    public ButtonPos alignment = ButtonPos.TopLeft;

    protected override Rect Square(int w, int h) => Square(alignment, w, h, posX, posY, size);

    protected override void Update()
    {
        // A talk, a short scene or a trade holds the world: the window buttons step aside for its panels (they are
        // drawn over every window) and take no press until it is over. The hero's own windows keep them, to close.
        bool shown = !Story.GlobalConditionC.freezeAll && !Story.GlobalConditionC.interacting;
        if (image is not null && image.Enabled != shown) image.Enabled = shown;
        if (!shown && EngineObject.IsAlive(player)) return;
        base.Update();
    }

    /// <summary>The button's square for an anchor on a screen of <paramref name="w"/> by <paramref name="h"/> pixels.</summary>
    public static Rect Square(ButtonPos at, int w, int h, float posX, float posY, float size)
    {
        int halfW = w / 2, halfH = h / 2;
        float left = at switch
        {
            ButtonPos.TopLeft or ButtonPos.BottomLeft or ButtonPos.MiddleLeft => posX,
            ButtonPos.TopRight or ButtonPos.BottomRight or ButtonPos.MiddleRight => w - size - posX,
            _ => halfW - size / 2 + posX,
        };
        float top = at switch
        {
            ButtonPos.TopLeft or ButtonPos.TopMiddle or ButtonPos.TopRight => posY,
            ButtonPos.BottomLeft or ButtonPos.BottomMiddle or ButtonPos.BottomRight => h - posY - size,
            _ => halfH + posY - size,
        };
        return new Rect(left, top, size, size);
    }

    public override IEnumerator Activate()
    {
        Open();
        // The window stops game time, so the flash counts real time.
        return Flash(unscaled: true);
    }

    /// <summary>Opens or closes the chosen window.</summary>
    public void Open()
    {
        if (!EngineObject.IsAlive(player)) return;
        var hero = player!;
        var kind = (HeroWindowKind)open;
        var manager = hero.GetComponent<UiMasterC>();
        var classic = ImmediateWindow(hero, kind);
        bool viaManager = kind switch
        {
            // The quest button always toggles the quest log's own window.
            HeroWindowKind.Quest => false,
            _ => manager is not null && (classic is null || !classic.InUse),
        };
        if (viaManager)
        {
            if (!manager!.HasWindow(kind))
            {
                World.Log.Write("\"" + hero.Name + "\" has no " + UiMasterC.WindowName(kind) + " window to open");
                return;
            }
            manager.Toggle(kind);
            return;
        }
        if (classic is null)
        {
            World.Log.Write("\"" + hero.Name + "\" has no " + UiMasterC.WindowName(kind) + " window to open");
            return;
        }
        classic.OnOffMenu();
    }

    /// <summary>The hero's classic form of a window, if it has one.</summary>
    public static IImmediateWindow? ImmediateWindow(GameObject hero, HeroWindowKind kind)
    {
        foreach (var w in hero.GetComponents<IImmediateWindow>())
            if (w.Kind == kind) return w;
        return null;
    }
}
