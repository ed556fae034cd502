using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;
using Silkfang.Game.Skills;
using Silkfang.Game.Story;

namespace Silkfang.Game.Combat;

/// <summary>
/// The hero's fighting: combo swings, skills with mana, cast time, cooldown and follow-up hits, the
/// ground marker of aimed skills, the stamina-paid guard, the knock-back after a hit, and the
/// interaction key that talks to whatever is in reach. Equipment rewrites the weapon fields.
/// The designer fields and the operations live here; the rules live in its parts (<see cref="ComboRunner"/>,
/// <see cref="SkillCaster"/>, <see cref="GroundAim"/>, <see cref="AttackGuard"/>, <see cref="Interaction"/>),
/// which reach the fields through the interfaces this class implements.
/// </summary>
public partial class AttackTriggerC : Component
{
    public GameObject? mainModel;
    public Transform? attackPoint;
    public Transform? attackPrefab;
    /// <summary>When set, attack, guard, aim, skill and weapon-swap input is ignored.</summary>
    public bool notActive;
    public bool useMecanim;
    public AtkMecanim mecanimSetting = new();
    public whileAtk whileAttack = whileAtk.MeleeFwd;
    /// <summary>The pause after the last step of a combo is running.</summary>
    public bool atkDelay;
    /// <summary>Set while swimming: no attack input at all.</summary>
    public bool freeze;
    public float attackSpeed = 0.15f;
    public float nextFire;
    public float atkDelay1 = 0.1f;
    public AnimationClip?[] attackCombo = new AnimationClip?[3];
    public AnimationClip? blockingAnimation;
    public float attackAnimationSpeed = 1.0f;
    public AudioClip? attackSoundEffect;
    public SkillSetting[] skill = NewSkillSlots(8);
    public AnimationClip? hurt;
    public bool meleefwd;
    public bool isCasting;
    /// <summary>The next combo step.</summary>
    public int c;
    static readonly SingleKey<Transform> maincamKey = new("AttackTriggerC.Maincam");

    /// <summary>The follow camera spawned for the hero; one for the whole game.</summary>
    public static Transform? Maincam
    {
        get => World.Current.GetSingle(maincamKey);
        set => World.Current.SetSingle(maincamKey, value);
    }

    public GameObject? MaincamPrefab;
    public int str;
    public int matk;
    public bool flinch;
    public AtkSound sound = new();
    public GameObject? pet;
    public GameObject? castEff;
    /// <summary>Touch play: swings and casts come from the on-screen buttons only.</summary>
    public bool mobileMode;
    public int[] skillCoolDown = [];
    public float[] wait = [];
    public bool skillAim;
    public Transform? skillAimProjector;
    public Transform? skillAimProj;
    public float dist;
    public Vector3 skillSpawnPos;
    public float skillRange = 25.0f;
    public int skSelect;
    public bool canBlock = true;
    public int blockStamina = 30;
    /// <summary>Aim along the screen centre (true) or along the pointer (false).</summary>
    public bool raycastAiming = true;
    public GameObject? actvateObj;
    public string actvateMsg = "";
    public string buttonText = "";
    public bool showButton;
    public int weaponType;
    /// <summary>Ammunition item each swing uses; 0 for none.</summary>
    public int requireItemId;
    public string requireItemName = "";
    public StatusC? stat;
    public CharacterController? controller;
    public bool onAttacking;
    /// <summary>Aiming style of the camera, read and written by mounts.</summary>
    public int aimingType;

    /// <summary>Layer of the hero's body; its collisions with layer 11 are off.</summary>
    public const int HeroLayer = 10;
    public const int HeroIgnoredLayer = 11;
    /// <summary>Animation layer of swings and casts.</summary>
    public const int AttackAnimLayer = 15;
    /// <summary>Height of the ground marker above the aimed point.</summary>
    public const float CursorHeight = GroundAim.MarkerHeight;
    const float MeleeDashSpeed = 5f;
    const float KnockBackTime = 0.2f;

    static readonly string[] skillKeys = ["1", "2", "3", "4", "5", "6", "7", "8"];

    readonly ComboRunner combo;
    readonly GroundAim aim;
    readonly SkillCaster caster;
    readonly AttackGuard guard = new();
    readonly Interaction reach;
    // The knock-back in progress, if any; its steps are one object reused by every knock-back (a stopped one is
    // never stepped again, so the next may rewind it).
    RoutineTicket knockRoutine;
    readonly KnockBackSteps knockSteps;

    public AttackTriggerC()
    {
        combo = new ComboRunner(this, this);
        aim = new GroundAim(this, this);
        caster = new SkillCaster(this, this, aim, this);
        reach = new Interaction(this);
        knockSteps = new KnockBackSteps(this);
    }

    static SkillSetting[] NewSkillSlots(int n)
    {
        var a = new SkillSetting[n];
        for (int i = 0; i < n; i++) a[i] = new SkillSetting();
        return a;
    }

    float Now => (float)World.Time.GameTime;

    // ------------------------------------------------------------------ creation

    protected override void Awake()
    {
        sound = DesignerData.Record(this, sound, nameof(sound));
        mecanimSetting = DesignerData.Record(this, mecanimSetting, nameof(mecanimSetting));
        attackCombo = DesignerData.List(this, attackCombo, nameof(attackCombo));
        skill = DesignerData.List(this, skill, nameof(skill));
        skillCoolDown = DesignerData.List(this, skillCoolDown, nameof(skillCoolDown));
        wait = DesignerData.List(this, wait, nameof(wait));
        var self = GameObject;
        if (!EngineObject.IsAlive(mainModel)) mainModel = self;
        stat = GetComponent<StatusC>();
        GlobalConditionC.mainPlayer = self;
        if (stat == null)
            World.Log.Write("AttackTriggerC on \"" + self.Name + "\" needs a StatusC: attacks are off");
        else
            stat.mainModel = mainModel;

        if (mainModel!.GetComponent<Animator>() != null) useMecanim = true;
        if (stat != null) stat.useMecanim = useMecanim;

        self.Tag = Tags.Player;

        skill ??= NewSkillSlots(8);
        skillCoolDown = Resized(skillCoolDown, skill.Length);
        wait = Resized(wait, skill.Length);

        controller = GetComponent<CharacterController>();

        if (EngineObject.IsAlive(MaincamPrefab))
        {
            foreach (var old in World.FindAllWithTag(Tags.MainCamera)) World.Destroy(old);
            var cam = World.Instantiate(MaincamPrefab!, Transform.Position, Transform.Rotation);
            Maincam = cam.Transform;
        }
        var maincam = Maincam;
        if (maincam != null) maincam.GameObject.GetComponent<IFollowCamera>()?.SetFollowTarget(Transform);

        if (stat != null) { str = stat.addAtk; matk = stat.addMatk; }

        var clips = ClipPlayer;
        if (!useMecanim && clips != null && attackCombo != null)
        {
            foreach (var clip in attackCombo)
            {
                if (clip == null) break;
                SetClipLayer(clips, clip, AttackAnimLayer);
            }
        }

        if (!EngineObject.IsAlive(attackPoint))
        {
            var point = World.CreateObject("AttackPoint");
            point.Transform.Position = Transform.Position;
            point.Transform.Rotation = Transform.Rotation;
            point.Transform.SetParent(Transform, true);
            attackPoint = point.Transform;
        }

        if (!useMecanim && clips != null)
        {
            var source = GetComponent<IHurtClipSource>();
            if (source != null) hurt = source.HurtClip;
        }

        if (EngineObject.IsAlive(skillAimProjector))
        {
            var cursor = World.Instantiate(skillAimProjector!.GameObject, Transform.Position, skillAimProjector.Rotation);
            cursor.Transform.SetParent(Transform, true);
            cursor.SetActive(false);
            skillAimProj = cursor.Transform;
        }

        if (GetComponent<AudioSource>() == null) self.AddComponent<AudioSource>().playOnAwake = false;

        self.Layer = HeroLayer;
        World.Physics.IgnoreLayerCollision(HeroLayer, HeroIgnoredLayer, true);

        var minimap = World.FindWithTag(Tags.Minimap);
        if (minimap != null) minimap.GetComponent<IMinimapTarget>()?.SetMinimapTarget(Transform);
    }

    static T[] Resized<T>(T[]? a, int n)
    {
        var r = new T[n];
        if (a != null) Array.Copy(a, r, Math.Min(a.Length, n));
        return r;
    }

    protected override void OnEnable()
    {
        // Deactivating the hero ends its routines; do not leave it stuck mid-swing when it comes back.
        if ((isCasting || atkDelay || meleefwd || onAttacking) && !combo.Running && !caster.Running)
        {
            isCasting = false;
            atkDelay = false;
            onAttacking = false;
            meleefwd = false;
            if (castEff != null) World.Destroy(castEff);
            castEff = null;
            caster.ReleaseCamera();
            if (stat != null) stat.canControl = true;
        }
        if (flinch && knockRoutine.IsDone)
        {
            flinch = false;
            if (stat != null && !isCasting) stat.canControl = true;
        }
    }

    protected override void OnDisable()
    {
        // The cast that held the camera was cut short with the hero's object.
        if (!caster.Running) caster.ReleaseCamera();
    }

    protected override void OnDestroy() => caster.ReleaseCamera();

    // ------------------------------------------------------------------ every frame

    protected override void Update()
    {
        var input = World.Input;
        var time = World.Time;

        if (input.GetButtonDown(GameActions.Interact)) Interact();

        caster.TickCooldowns(time.DeltaTime);

        if (stat == null) return;
        if (freeze || atkDelay || time.TimeScale == 0 || stat.freeze
            || GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer || stat.block) return;

        // A hit's knock-back locks every attack input, with or without a collider.
        if (flinch) return;
        if (controller != null && meleefwd)
            controller.Move(Transform.Forward * (time.DeltaTime * MeleeDashSpeed));

        if (notActive) return;

        float now = Now;

        if (input.GetButton("Fire1") && now > nextFire && !isCasting && !mobileMode && !skillAim)
            combo.Begin();

        if (canBlock && input.GetButton("Fire2") && now > nextFire && !isCasting && !skillAim
            && !stat.block && !mobileMode)
            guard.TryRaise(GetComponent<IGuardStamina>(), blockStamina, stat, blockingAnimation, useMecanim ? null : ClipPlayer);

        if (skillAim && aim.Update(input.GetButton("Fire1"), input.GetButton("Fire2") || input.GetButtonDown(GameActions.Interact)))
            caster.Cast(skSelect);

        for (int n = 0; n < skillKeys.Length; n++)
        {
            if (!input.GetKeyDown(skillKeys[n])) continue;
            if (n >= skill.Length || isCasting || skill[n] == null || skill[n].IsEmpty) continue;
            skSelect = n;
            TriggerSkill(n);
        }

        if (input.GetButtonDown(GameActions.SwapWeapon) && !isCasting) GetComponent<IAttackInventory>()?.SwapWeapon();
    }

    // ------------------------------------------------------------------ operations

    /// <summary>Whether hero input may start a swing or a cast now (touch and skill buttons included).</summary>
    bool ActionsBlocked() =>
        stat == null || freeze || atkDelay || World.Time.TimeScale == 0 || stat.freeze
        || GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer || stat.block || flinch || notActive;

    /// <summary>Skill keys, touch and skill buttons: cast the shortcut, or raise or lower its marker.</summary>
    public void TriggerSkill(int slot) => caster.Trigger(slot, ActionsBlocked());

    /// <summary>The touch attack button: one combo swing under the same rules as "Fire1".</summary>
    public void TriggerAttack()
    {
        if (ActionsBlocked() || Now <= nextFire || isCasting || skillAim) return;
        combo.Begin();
    }

    /// <summary>Equipment: 2 walks freely during swings, 1 stands still, anything else steps forward.</summary>
    public void WhileAttackSet(int watk)
    {
        whileAttack = watk switch
        {
            2 => whileAtk.WalkFree,
            1 => whileAtk.Immobile,
            _ => whileAtk.MeleeFwd,
        };
    }

    /// <summary>An interaction volume the hero entered offers its object, message and caption.</summary>
    public void GetActivator(GameObject obj, string msg, string btn) => reach.Offer(obj, msg, btn);

    /// <summary>The hero left an interaction volume; only the recorded one is forgotten.</summary>
    public void RemoveActivator(GameObject obj) => reach.Withdraw(obj);

    /// <summary>Key "e" or the on-screen prompt: talk to (or check) what is in reach.</summary>
    public void Interact() => reach.Interact(stat);

    /// <summary>Animation event: one swing volume at the attack point.</summary>
    public void SpawnAttackPrefab()
    {
        if (attackPrefab == null || stat == null) return;
        str = stat.addAtk;
        matk = stat.addMatk;
        SpawnHit(attackPrefab, attackPoint!.Position, attackPoint.Rotation, drain: true);
    }

    /// <summary>A hit landed on the hero.</summary>
    public void Flinch(Vector3 direction)
    {
        if (stat == null) return;
        if (sound.hurtVoice != null && stat.health > 0) PlayOnce(sound.hurtVoice);
        if (GlobalConditionC.freezePlayer) return;
        // Swings and casts that hold the body cannot be interrupted.
        if (isCasting && !stat.canControl) return;
        knockRoutine.Stop();
        knockSteps.Rewind();
        knockRoutine = RunRoutine(knockSteps);

        var clips = ClipPlayer;
        if (!useMecanim && clips != null && hurt != null) PlayClipNow(clips, hurt, 1f);
        else MainAnimator?.SetTrigger("hurt");
    }

    // The hero flinches out of control for the knock-back's time, then takes control again.
    sealed class KnockBackSteps(AttackTriggerC owner) : ReusableSteps
    {
        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    owner.flinch = true;
                    owner.stat!.canControl = false;
                    return WaitThen(1, KnockBackTime);
                case 1:
                    owner.flinch = false;
                    owner.stat!.canControl = true;
                    return End();
                default:
                    return false;
            }
        }
    }

    void SpawnHit(Transform prefab, Vector3 position, Quaternion rotation, bool drain)
    {
        // Nothing keeps a hit once it is out: its copy may be one the shelf made new.
        var hit = World.Copies.Take(prefab.GameObject, position, rotation);
        var carrier = hit.GetComponent<BulletStatusC>();
        if (carrier == null)
        {
            World.Log.Write("Attack template \"" + prefab.GameObject.Name + "\" has no BulletStatusC");
            return;
        }
        carrier.Setting(str, matk, Tags.Player, GameObject);
        if (drain && stat!.hiddenStatus.drainTouch > 0) carrier.drainHp += stat.hiddenStatus.drainTouch;
    }

    // ------------------------------------------------------------------ engine glue

    Animation? ClipPlayer => mainModel == null ? null
        : mainModel.GetComponent<Animation>() ?? mainModel.GetComponentInChildren<Animation>(true);
    Animator? MainAnimator => mainModel != null ? mainModel.GetComponent<Animator>() : null;

    static void SetClipLayer(Animation clips, AnimationClip clip, int layer)
    {
        if (!clips.Has(clip.name)) clips.AddClip(clip);
        clips[clip.name].layer = layer;
    }

    // Starts a clip at once, stopping whatever runs on its layer; equipment may bring clips the player lacks.
    static void PlayClipNow(Animation clips, AnimationClip clip, float speed)
    {
        if (!clips.Has(clip.name)) clips.AddClip(clip);
        clips[clip.name].speed = speed;
        clips.Play(clip.name, PlayMode.StopSameLayer);
    }

    void PlayOnce(AudioClip clip)
    {
        var source = GetComponent<AudioSource>();
        if (source != null) source.PlayOneShot(clip);
    }
}
