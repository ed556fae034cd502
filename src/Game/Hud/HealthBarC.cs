using System.Globalization;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Hud;

/// <summary>The classic HUD bars: a frame, health, mana and experience bars with their numbers and the level, drawn every GUI pass.</summary>
public sealed class HealthBarC : Component
{
    public Texture? maxHpBar;
    public Texture? hpBar, mpBar, expBar;
    public Vector2 maxHpBarPosition = new(20, 20);
    public Vector2 hpBarPosition = new(152, 48);
    public Vector2 mpBarPosition = new(152, 71);
    public Vector2 expBarPosition = new(152, 94);
    public Vector2 levelPosition = new(24, 86);
    public int maxHpBarWidth = 310, maxHpBarHeigh = 115;
    public int barHeight = 19;
    public int expBarHeight = 8;
    public GuiStyle? textStyle;
    public GuiStyle? hpTextStyle;
    /// <summary>Pixels of bar per percent: a full bar is 160 pixels.</summary>
    public float barMultiply = 1.6f;
    public GameObject? player;
    public float hptext = 100;

    StatusC? status;
    GameObject? statusOf;
    int shownHp = int.MinValue, shownMaxHp, shownMp = int.MinValue, shownMaxMp, shownLv = int.MinValue;
    string hpLine = "", mpLine = "", lvLine = "";

    protected override void Awake()
    {
        if (!EngineObject.IsAlive(player)) player = World.FindWithTag("Player");
        hptext = barMultiply * 100;
    }

    /// <summary>Length in pixels of a bar showing <paramref name="value"/> of <paramref name="total"/>; 0 for an empty or broken pool.</summary>
    public float BarLength(int value, int total) =>
        total > 0 ? barMultiply * MathX.Clamp((float)(value * 100L) / total, 0f, 100f) : 0f;

    protected override void OnGui()
    {
        // The hero may be tagged after this bar was made.
        if (!EngineObject.IsAlive(player)) player = player is null ? World.FindWithTag("Player") : null;
        if (!EngineObject.IsAlive(player)) return;
        if (!ReferenceEquals(statusOf, player))
        {
            statusOf = player;
            status = player!.GetComponent<StatusC>();
        }
        var st = status;
        if (st is null) return;
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        gui.DrawTexture(new Rect(maxHpBarPosition.X, maxHpBarPosition.Y, maxHpBarWidth, maxHpBarHeigh), maxHpBar);
        gui.DrawTexture(new Rect(hpBarPosition.X, hpBarPosition.Y, BarLength(st.health, st.totalMaxHealth), barHeight), hpBar);
        gui.DrawTexture(new Rect(mpBarPosition.X, mpBarPosition.Y, BarLength(st.mana, st.totalMaxMana), barHeight), mpBar);
        gui.DrawTexture(new Rect(expBarPosition.X, expBarPosition.Y, BarLength(st.exp, st.maxExp), expBarHeight), expBar);
        if (st.level != shownLv) { shownLv = st.level; lvLine = st.level.ToString(CultureInfo.InvariantCulture); }
        gui.Label(new Rect(levelPosition.X, levelPosition.Y, 50, 50), lvLine, textStyle);
        if (st.health != shownHp || st.totalMaxHealth != shownMaxHp)
        {
            shownHp = st.health; shownMaxHp = st.totalMaxHealth;
            hpLine = st.health.ToString(CultureInfo.InvariantCulture) + "/" + st.totalMaxHealth.ToString(CultureInfo.InvariantCulture);
        }
        if (st.mana != shownMp || st.totalMaxMana != shownMaxMp)
        {
            shownMp = st.mana; shownMaxMp = st.totalMaxMana;
            mpLine = st.mana.ToString(CultureInfo.InvariantCulture) + "/" + st.totalMaxMana.ToString(CultureInfo.InvariantCulture);
        }
        gui.Label(new Rect(hpBarPosition.X, hpBarPosition.Y, hptext, barHeight), hpLine, hpTextStyle);
        gui.Label(new Rect(mpBarPosition.X, mpBarPosition.Y, hptext, barHeight), mpLine, hpTextStyle);
    }
}

/// <summary>
/// The struck enemy's name and health over the top of the screen, for a few seconds of game time after
/// each hit of the hero's.
/// </summary>
public sealed class ShowEnemyHealthC : Component
{
    public Texture? border;
    public Texture? hpBar;
    public string enemyName = "";
    public float duration = 7.0f;
    public bool show;
    public int borderWidth = 200, borderHeigh = 26;
    public int hpBarHeight = 20;
    public float hpBarY = 28.0f;
    public float barMultiply = 1.8f;
    public float hpBarWidth;
    public GuiStyle? textStyle;
    public int maxHp, hp;
    public float wait;
    public GameObject? target;

    StatusC? targetStatus;
    GameObject? statusOf;

    // Every hit of this object's shows the fighter it struck.
    protected override void Awake() => CombatEvents.Of(World).HitLanded.Add(OnHitLanded);

    protected override void OnDestroy() => CombatEvents.Of(World).HitLanded.Remove(OnHitLanded);

    void OnHitLanded(Hit hit)
    {
        if (!hit.ByPlayerSide || hit.Shooter is null || hit.Shooter != GameObject) return;
        GetHP(hit.Status.FloorMaxHealth(), hit.Struck, hit.Struck.Name);
    }

    protected override void Start() => hpBarWidth = barMultiply * 100;

    public void GetHP(int mhealth, GameObject mon, string monName)
    {
        maxHp = mhealth;
        target = mon;
        enemyName = monName ?? "";
        wait = 0;
        show = true;
    }

    protected override void Update()
    {
        if (!show) return;
        if (wait >= duration)
        {
            show = false;
            return;
        }
        wait += World.Time.DeltaTime;
        if (!EngineObject.IsAlive(target)) { hp = 0; return; }
        if (!ReferenceEquals(statusOf, target))
        {
            statusOf = target;
            targetStatus = target!.GetComponent<StatusC>();
        }
        hp = targetStatus is not null && EngineObject.IsAlive(targetStatus) ? targetStatus.health : 0;
    }

    /// <summary>Whole percent of health left (0 when the maximum is 0), kept within 0 to 100.</summary>
    public int Percent => maxHp != 0 ? Math.Clamp(hp * 100 / maxHp, 0, 100) : 0;

    protected override void OnGui()
    {
        if (!show) return;
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        int w = (int)gui.Width;
        gui.DrawTexture(new Rect(w / 2 - borderWidth / 2, 25, borderWidth, borderHeigh), border);
        gui.DrawTexture(new Rect(w / 2 - hpBarWidth * 0.5f, hpBarY, barMultiply * Percent, hpBarHeight), hpBar);
        gui.Label(new Rect(w / 2 - hpBarWidth * 0.5f, hpBarY, hpBarWidth, hpBarHeight), enemyName, textStyle);
    }
}

/// <summary>The worn weapon's ammunition count and icon; the inventory talks to the latest display that registered.</summary>
public sealed class ShowAmmoC : Component
{
    public UiText? ammoQuantity;
    public UiImage? ammoSprite;
    public UiImage? backGround;

    static readonly SingleKey<ShowAmmoC> key = new("ShowAmmoC.showAmmo");

    /// <summary>The display the inventory fills; absent until one registers (and once it is destroyed).</summary>
    public static ShowAmmoC? showAmmo
    {
        get => World.Current.GetSingle(key).Alive();
        set => World.Current.SetSingle(key, value);
    }

    protected override void Start()
    {
        if (EngineObject.IsAlive(ammoQuantity) && EngineObject.IsAlive(ammoSprite)) World.SetSingle(key, this);
        // Its box shows with the count: a weapon without ammunition leaves no empty box beside the shortcuts.
        if (EngineObject.IsAlive(backGround) && EngineObject.IsAlive(ammoQuantity)) backGround!.Enabled = ammoQuantity!.GameObject.ActiveSelf;
    }

    public void OnOffShowing(bool s)
    {
        if (EngineObject.IsAlive(ammoQuantity)) ammoQuantity!.GameObject.SetActive(s);
        if (EngineObject.IsAlive(backGround)) backGround!.Enabled = s;
    }

    public void UpdateSprite(Sprite? s)
    {
        if (!EngineObject.IsAlive(ammoSprite)) return;
        ammoSprite!.sprite = s;
        // No ammunition, no picture (an image without a sprite would draw a plain square).
        ammoSprite.color = s is null ? Color.Clear : Color.White;
    }

    public void UpdateAmmo(int q)
    {
        if (EngineObject.IsAlive(ammoQuantity)) ammoQuantity!.text = q.ToString(CultureInfo.InvariantCulture);
    }
}
