/*
 * Moves, boosts and arms a flying creature in a fixed order each frame: axes, web cooldown,
 * movement unless an attack plays, and last the booster state, which sets the speed, turn rate and
 * clip for the next frame's movement. Button presses change fields or start routines, and the four
 * boolean flags carry the state between those routines and the frame loop. An attack blocks
 * movement and further attacks until its clip length has passed, while a second routine looses the
 * shot. Energy and cooldown levels live in the UI images, or in private fields when there are
 * none.
 */
using System.Collections;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Movement;

/// <summary>
/// The playable flying creature, steered by its transform (no collider, no gravity): forward at a
/// walking or boosted speed, slowly back, sideways while it turns. On-screen buttons toggle the booster,
/// which spends the booster bar, fire two attacks that loose the chosen attack template 0.3 s in, and
/// choose that template; the web attack's button cools down after use.
/// </summary>
public class MyEagelController : Component
{
    /// <summary>
    /// An axis has to pass this before anything moves: 0.2 does nothing, and 0.35 moves at full
    /// speed because the axis picks the direction, not the pace.
    /// </summary>
    public const float AxisThreshold = 0.3f;
    public const float BackSpeed = 2f;
    public const float SideSpeed = 1f;
    public const float WalkTurnRate = 85f;
    /// <summary>
    /// Degrees per second, below the walking rate, so a boosted quarter turn takes about 1.4 s
    /// against 1.06 s at walking speed.
    /// </summary>
    public const float BoostTurnRate = 65f;
    public const float FadeTime = 0.3f;
    public const float SpawnDelay = 0.3f;
    public const float IndicatorTime = 2.5f;
    /// <summary>Per frame: a full bar lasts 2,500 frames of boost and refills in 1,000.</summary>
    public const float BoostDrain = 0.0004f;
    public const float BoostEmptyBump = 0.0002f;
    public const float BoostRefill = 0.001f;
    /// <summary>Per frame: the web button is back after 500 frames.</summary>
    public const float WebCooldownStep = 0.002f;
    public const string IndicatorState = "Booster";

    /// <summary>
    /// The instance is kept in the World under this key, not in a static field, so two worlds do
    /// not share a creature.
    /// </summary>
    static readonly SingleKey<MyEagelController> insKey = new("MyEagelController.ins");

    /// <summary>The first flying creature created in the world (absent once destroyed).</summary>
    public static MyEagelController? ins
    {
        get => World.Current.GetSingle(insKey).Alive();
        set => World.Current.SetSingle(insKey, value);
    }

    public float moveHorizontal;
    public float moveVertical;
    public float SpeedPlayer;
    public float PlayerRotation;
    public GameObject? mainModel;
    public AnimationClip? idle;
    public AnimationClip? Walk;
    public AnimationClip? Run;
    public AnimationClip? WalkBack;
    public AnimationClip? Attack1;
    public AnimationClip? Attack2;
    public AnimationClip? CurrentAnim;
    /// <summary>
    /// Flipped by BoostUp and cleared by SpeedBarFun when the energy runs out.
    /// </summary>
    public bool isSpeedUp;
    public bool isAttacking1;
    public bool isAttacking2;
    public UiImage? BoosterBar;
    public UiButton? btnBooster;
    public GameObject?[] melee = [];
    public Transform? AttackPoint;
    public int str;
    public int matk;
    public int newMelee;
    public float walkSpeed;
    public float RunSpeed;
    public GameObject? BoosterUp;
    public GameObject? BoosterDown;
    public Sprite? runsp;
    public Sprite? walksp;
    public GameObject? WebAttackButton;
    /// <summary>
    /// True while the web cooldown runs: set when the second attack's clip time is over, cleared by
    /// onWebAttacked.
    /// </summary>
    public bool isAttacked;

    // The energy and cooldown when no bar or button shows them (clamped like a bar's fill).
    float boostNoBar = 1f;
    float webNoButton = 1f;

    protected override void Awake()
    {
        if (ins is null) ins = this;
        // Replaces any model set earlier; ClipPlayer then looks for the clip player on this object
        // first and on its children second.
        mainModel = GameObject;
    }

    /// <summary>
    /// The first Update moves before SetAnimationSpeed has chosen a clip, so FixAnim needs one from
    /// here.
    /// </summary>
    protected override void Start() => CurrentAnim = Walk;

    protected override void OnDestroy()
    {
        // Compares the stored reference, so destroying a second creature leaves the first one
        // registered.
        if (ReferenceEquals(World.GetSingle(insKey), this)) World.SetSingle(insKey, null);
    }

    /// <summary>The booster energy in [0, 1] (the bar's fill when there is a bar).</summary>
    public float BoostFill
    {
        get => EngineObject.IsAlive(BoosterBar) ? BoosterBar!.fillAmount : boostNoBar;
        set
        {
            float v = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
            // Only one store is written. If the bar goes away, reads fall back to the field's own
            // last value, which starts at 1.
            if (EngineObject.IsAlive(BoosterBar)) BoosterBar!.fillAmount = v;
            else boostNoBar = v;
        }
    }

    /// <summary>The web button's cooldown fill in [0, 1]; 1 is ready.</summary>
    public float WebFill
    {
        get => WebImage() is { } img ? img.fillAmount : webNoButton;
        set
        {
            float v = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
            if (WebImage() is { } img) img.fillAmount = v;
            else webNoButton = v;
        }
    }

    /// <summary>
    /// Null when the button is missing, destroyed or has no image; WebFill then uses its private
    /// field.
    /// </summary>
    UiImage? WebImage() => EngineObject.IsAlive(WebAttackButton) ? WebAttackButton!.GetComponent<UiImage>() : null;

    // ------------------------------------------------------------------ every frame

    protected override void Update()
    {
        var input = World.Input;
        moveHorizontal = input.GetAxis("Horizontal");
        moveVertical = input.GetAxis("Vertical");
        if (isAttacked) onWebAttacked();
        if (!isAttacking1 && !isAttacking2) PlayerMovementFunct();
        SetAnimationSpeed();
    }

    void onWebAttacked()
    {
        var button = EngineObject.IsAlive(WebAttackButton) ? WebAttackButton!.GetComponent<UiButton>() : null;
        var image = WebImage();
        if (button is not null) button.interactable = false;
        if (image is not null) image.raycastTarget = false;
        WebFill -= WebCooldownStep;
        // The setter clamps at 0, so this exact comparison is met even though float steps of 0.002
        // do not add up evenly. The fill drains from 1 to 0, then jumps back to 1 as the button
        // opens.
        if (WebFill == 0f)
        {
            WebFill = 1f;
            if (button is not null) button.interactable = true;
            if (image is not null) image.raycastTarget = true;
            isAttacked = false;
        }
    }

    void PlayerMovementFunct()
    {
        float dt = World.Time.DeltaTime;
        // The vertical and horizontal tests are independent, so forward and right together move
        // along both and turn. At 85 degrees per second and a 0.02 s frame, the turn is 1.7
        // degrees.
        if (moveVertical > AxisThreshold)
        {
            Transform.Translate(MathX.Forward * (SpeedPlayer * dt));
            FixAnim();
        }
        if (moveVertical < -AxisThreshold)
        {
            Transform.Translate(MathX.Back * (BackSpeed * dt));
            // With back and sideways held together, the sideways branch requests CurrentAnim after
            // this, so the moving clip is the last one asked for.
            Fade(WalkBack);
        }
        if (moveHorizontal > AxisThreshold)
        {
            Transform.Translate(MathX.Right * (SideSpeed * dt));
            Transform.Rotate(MathX.Up, PlayerRotation * dt);
            FixAnim();
        }
        if (moveHorizontal < -AxisThreshold)
        {
            Transform.Translate(MathX.Left * (SideSpeed * dt));
            Transform.Rotate(MathX.Up, -PlayerRotation * dt);
            FixAnim();
        }
        // Idle needs both axes at exactly 0. At 0.2 nothing moves and no fade is requested, so the
        // previous clip stays.
        if (moveHorizontal == 0 && moveVertical == 0 && !isAttacking1 && !isAttacking2) Fade(idle);
    }

    /// <summary>Cross-fades to the moving clip unless an attack plays.</summary>
    void FixAnim()
    {
        if (isAttacking1 || isAttacking2) return;
        Fade(CurrentAnim);
    }

    void Fade(AnimationClip? clip)
    {
        if (clip is null) return;
        ClipPlayer()?.FadeTo(clip, FadeTime);
    }

    Animation? ClipPlayer()
    {
        var model = EngineObject.IsAlive(mainModel) ? mainModel! : GameObject;
        return model.GetComponent<Animation>() ?? model.GetComponentInChildren<Animation>(true);
    }

    void SetAnimationSpeed()
    {
        if (isSpeedUp)
        {
            CurrentAnim = Run;
            SpeedPlayer = RunSpeed;
            PlayerRotation = BoostTurnRate;
            SpeedBarFun();
        }
        // Tested again instead of using else, because SpeedBarFun may just have cleared the flag.
        // Walking speed, clip and white tint then apply in the same frame, and the fill goes 0,
        // 0.0002, 0.0012.
        if (!isSpeedUp)
        {
            CurrentAnim = Walk;
            BoostFill += BoostRefill;
            TintBooster(Color.White);
            SpeedPlayer = walkSpeed;
            PlayerRotation = WalkTurnRate;
        }
    }

    void SpeedBarFun()
    {
        if (BoostFill >= 0)
        {
            BoostFill -= BoostDrain;
            TintBooster(Color.Yellow);
        }
        // The clamp in BoostFill stops the drain at 0, so the last step lands here even when less
        // than BoostDrain was left.
        if (BoostFill <= 0)
        {
            BoostFill += BoostEmptyBump;
            // The bar ran dry: the booster goes off without an indicator, and the button offers it again.
            isSpeedUp = false;
            SetBoosterSprite(runsp);
        }
    }

    void TintBooster(Color c)
    {
        var img = BoosterImage();
        if (img is not null) img.color = c;
    }

    UiImage? BoosterImage() => EngineObject.IsAlive(btnBooster) ? btnBooster!.GetComponent<UiImage>() : null;

    void SetBoosterSprite(Sprite? s)
    {
        var img = BoosterImage();
        // A missing sprite keeps the picture the button already has.
        if (img is not null && s is not null) img.sprite = s;
    }

    // ------------------------------------------------------------------ buttons

    /// <summary>Toggles the booster; an indicator shows the change for 2.5 s.</summary>
    public void BoostUp()
    {
        isSpeedUp = !isSpeedUp;
        StartRoutine(isSpeedUp ? Wait_Boster() : Wait_BoosterDown());
    }

    IEnumerator Wait_Boster()
    {
        ShowIndicator(BoosterUp, true);
        yield return new WaitSeconds(IndicatorTime);
        ShowIndicator(BoosterUp, false);
        // The flag is read after the wait, so a press or an empty bar during the 2.5 s decides
        // which picture is set.
        SetBoosterSprite(isSpeedUp ? walksp : runsp);
    }

    IEnumerator Wait_BoosterDown()
    {
        ShowIndicator(BoosterDown, true);
        yield return new WaitSeconds(IndicatorTime);
        ShowIndicator(BoosterDown, false);
        SetBoosterSprite(isSpeedUp ? walksp : runsp);
    }

    static void ShowIndicator(GameObject? indicator, bool show)
    {
        if (!EngineObject.IsAlive(indicator)) return;
        indicator!.SetActive(show);
        if (show) indicator.GetComponent<Animator>()?.Play(IndicatorState);
    }

    public void Attack1Func()
    {
        if (isAttacking1 || isAttacking2) return;
        StartRoutine(AttackCoRoutine());
    }

    public void Attack2Func()
    {
        if (isAttacking1 || isAttacking2) return;
        StartRoutine(Attack2CoRoutine());
    }

    /// <summary>Chooses the attack template both attacks loose.</summary>
    public void meleeIndex(int i) => newMelee = i;

    IEnumerator AttackCoRoutine()
    {
        isAttacking1 = true;
        Fade(Attack1);
        // Runs beside this routine, so the shot comes at 0.3 s whatever the clip's length. Without
        // a clip the wait below is 0 s and the attack flag clears before the shot.
        StartRoutine(Wait_Bullet());
        yield return new WaitSeconds(Attack1?.length ?? 0f);
        isAttacking1 = false;
    }

    IEnumerator Attack2CoRoutine()
    {
        isAttacking2 = true;
        Fade(Attack2);
        StartRoutine(Wait_Bullet());
        yield return new WaitSeconds(Attack2?.length ?? 0f);
        // The cooldown starts when the clip time is over, not at the press; the next Update locks
        // the button.
        isAttacked = true;
        isAttacking2 = false;
    }

    IEnumerator Wait_Bullet()
    {
        yield return new WaitSeconds(SpawnDelay);
        // newMelee is read only now, so a template chosen during the delay is the one that flies.
        MyBullet();
    }

    /// <summary>Looses the chosen attack template at the attack point now.</summary>
    public void MyBullet()
    {
        // meleeIndex accepts any number, so the range is checked here: with two templates 0 and 1
        // pass, while -1 and 2 are logged and nothing is loosed.
        if (melee is null || newMelee < 0 || newMelee >= melee.Length)
        {
            World.Log.Write($"MyEagelController on {Name}: no attack template {newMelee} (the list holds {melee?.Length ?? 0})");
            return;
        }
        var template = melee[newMelee];
        if (!EngineObject.IsAlive(template))
        {
            World.Log.Write($"MyEagelController on {Name}: attack template {newMelee} is empty");
            return;
        }
        var point = AttackPoint;
        if (!EngineObject.IsAlive(point))
        {
            World.Log.Write($"MyEagelController on {Name}: no AttackPoint to loose attacks from");
            return;
        }
        var copy = World.Instantiate(template!, point!.Position, point.Rotation);
        // A template without BulletStatusC is still spawned, but receives neither the attack
        // values nor the sender.
        copy.GetComponent<BulletStatusC>()?.Setting(str, matk, Tags.Player, GameObject);
    }
}
