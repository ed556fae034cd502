using System.Collections;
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
    public const float CursorHeight = 10.5f;
    const float AimRayLength = 2000f;
    const float ComboResetWindow = 0.5f;
    const float MeleeDashSpeed = 5f;
    const float MeleeDashTime = 0.2f;
    const float KnockBackTime = 0.2f;

    static readonly string[] skillKeys = ["1", "2", "3", "4", "5", "6", "7", "8"];

    // The slot whose marker is up; a second press of it takes the marker down.
    int aimSlot = -1;
    // Whether the last aiming ray hit something; a cast only lands where this frame's ray hit.
    bool aimHit;
    Routine? comboRoutine, skillRoutine, knockRoutine, dashRoutine;
    IFollowCamera? lockedCamera;
    readonly List<GameObject> tagScratch = new();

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
        if ((isCasting || atkDelay || meleefwd || onAttacking) && Ended(comboRoutine) && Ended(skillRoutine))
        {
            isCasting = false;
            atkDelay = false;
            onAttacking = false;
            meleefwd = false;
            if (castEff != null) World.Destroy(castEff);
            castEff = null;
            ReleaseCameraLock();
            if (stat != null) stat.canControl = true;
        }
        if (flinch && Ended(knockRoutine))
        {
            flinch = false;
            if (stat != null && !isCasting) stat.canControl = true;
        }
    }

    protected override void OnDisable()
    {
        // The cast that held the camera was cut short with the hero's object.
        if (Ended(skillRoutine)) ReleaseCameraLock();
    }

    static bool Ended(Routine? r) => r == null || r.IsDone;

    protected override void OnDestroy() => ReleaseCameraLock();

    // ------------------------------------------------------------------ every frame

    protected override void Update()
    {
        var input = World.Input;
        var time = World.Time;

        if (input.GetKeyDown("e")) Interact();

        TickCooldowns(time.DeltaTime);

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
            BeginSwing(now);

        if (canBlock && input.GetButton("Fire2") && now > nextFire && !isCasting && !skillAim
            && !stat.block && !mobileMode)
            TryGuard();

        if (skillAim) UpdateAim(input, now);

        for (int n = 0; n < skillKeys.Length; n++)
        {
            if (!input.GetKeyDown(skillKeys[n])) continue;
            if (n >= skill.Length || isCasting || skill[n] == null || skill[n].IsEmpty) continue;
            skSelect = n;
            TriggerSkill(n);
        }

        if (input.GetKeyDown("r") && !isCasting) GetComponent<IAttackInventory>()?.SwapWeapon();
    }

    void TickCooldowns(float dt)
    {
        if (skillCoolDown == null || wait == null) return;
        int n = Math.Min(skillCoolDown.Length, wait.Length);
        for (int i = 0; i < n; i++)
        {
            if (skillCoolDown[i] <= 0) continue;
            if (wait[i] >= 1.0f)
            {
                skillCoolDown[i]--;
                wait[i] = 0;
            }
            else wait[i] += dt;
        }
    }

    void BeginSwing(float now)
    {
        if (now > nextFire + ComboResetWindow) c = 0;
        if (attackCombo != null && attackCombo.Length > 0) comboRoutine = StartRoutine(AttackCombo());
    }

    void TryGuard()
    {
        var gauge = GetComponent<IGuardStamina>();
        if (gauge == null || gauge.IsDodging || gauge.GuardStamina <= blockStamina) return;
        gauge.GuardStamina -= blockStamina;
        // The guard is started by clip name: a weapon's own guard clip must be on the clip player first.
        var clips = ClipPlayer;
        if (blockingAnimation != null && !useMecanim && clips != null && !clips.Has(blockingAnimation.name))
            clips.AddClip(blockingAnimation);
        stat!.GuardUp(blockingAnimation != null ? blockingAnimation.name : "");
        gauge.RestartStaminaRecovery();
    }

    // ------------------------------------------------------------------ aiming

    void UpdateAim(Input input, float now)
    {
        aimHit = CastAimRay(out var point);
        if (aimHit)
        {
            skillSpawnPos = point;
            dist = Vector3.Distance(point, Transform.Position);
            if (skillAimProj != null)
            {
                skillAimProj.Position = point + new Vector3(0, CursorHeight, 0);
                var projector = skillAimProj.GameObject.GetComponent<Projector>();
                if (projector != null) projector.color = (dist <= skillRange ? Color.Green : Color.Red).WithAlpha(projector.color.a);
            }
        }

        if (input.GetButton("Fire1") && now > nextFire && !isCasting && aimHit)
        {
            if (dist <= skillRange) skillRoutine = StartRoutine(MagicSkill(skSelect));
            else CancelAim();
        }

        if (input.GetButton("Fire2") || input.GetKeyDown("e")) CancelAim();
    }

    bool CastAimRay(out Vector3 point)
    {
        point = default;
        var cam = MainCamera();
        if (cam == null) return false;
        var ray = raycastAiming ? cam.CenterRay() : cam.ScreenPointToRay(World.Input.PointerPosition);
        int mask = ~((1 << HeroLayer) | (1 << HeroIgnoredLayer));
        if (!World.Physics.Raycast(ray.origin, ray.direction, out var hit, AimRayLength, mask)) return false;
        point = hit.point;
        return true;
    }

    void ShowAim(bool show)
    {
        skillAim = show;
        if (skillAimProj != null) skillAimProj.GameObject.SetActive(show);
        if (!show) aimSlot = -1;
    }

    void CancelAim() => ShowAim(false);

    // ------------------------------------------------------------------ operations

    /// <summary>Whether hero input may start a swing or a cast now (touch and skill buttons included).</summary>
    bool ActionsBlocked() =>
        stat == null || freeze || atkDelay || World.Time.TimeScale == 0 || stat.freeze
        || GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer || stat.block || flinch || notActive;

    /// <summary>Skill keys, touch and skill buttons: cast the shortcut, or raise or lower its marker.</summary>
    public void TriggerSkill(int slot)
    {
        if (skill == null || slot < 0 || slot >= skill.Length)
        {
            World.Log.Write("No skill shortcut " + slot);
            return;
        }
        if (ActionsBlocked() || isCasting) return;
        var s = skill[slot];
        if (s == null || s.IsEmpty) return;

        if (s.skillSpawn == BSpawnType.FromPlayer)
        {
            skillRoutine = StartRoutine(MagicSkill(slot));
            return;
        }
        if (skillAimProj == null)
        {
            World.Log.Write("Please assign skillAimProjector to aim skills");
            return;
        }
        if (skillAim && aimSlot == slot)
        {
            CancelAim();
            return;
        }
        ShowAim(true);
        aimSlot = slot;
        skSelect = slot;
        aimHit = false;
    }

    /// <summary>The touch attack button: one combo swing under the same rules as "Fire1".</summary>
    public void TriggerAttack()
    {
        if (ActionsBlocked() || Now <= nextFire || isCasting || skillAim) return;
        BeginSwing(Now);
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
    public void GetActivator(GameObject obj, string msg, string btn)
    {
        actvateObj = obj;
        actvateMsg = msg ?? "";
        buttonText = btn ?? "";
        showButton = true;
    }

    /// <summary>The hero left an interaction volume; only the recorded one is forgotten.</summary>
    public void RemoveActivator(GameObject obj)
    {
        if (obj != actvateObj) return;
        actvateObj = null;
        actvateMsg = "";
        buttonText = "";
        showButton = false;
    }

    /// <summary>Key "e" or the on-screen prompt: talk to (or check) what is in reach.</summary>
    public void Interact()
    {
        if (actvateObj == null || string.IsNullOrEmpty(actvateMsg) || stat == null || stat.freeze) return;
        actvateObj.SendMessage(actvateMsg);
    }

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
        if (knockRoutine != null) knockRoutine.Stop();
        knockRoutine = StartRoutine(KnockBack());

        var clips = ClipPlayer;
        if (!useMecanim && clips != null && hurt != null) PlayClipNow(clips, hurt, 1f);
        else MainAnimator?.SetTrigger("hurt");
    }

    IEnumerator KnockBack()
    {
        flinch = true;
        stat!.canControl = false;
        yield return new WaitSeconds(KnockBackTime);
        flinch = false;
        stat.canControl = true;
    }

    IEnumerator MeleeDash()
    {
        meleefwd = true;
        yield return new WaitSeconds(MeleeDashTime);
        meleefwd = false;
    }

    // ------------------------------------------------------------------ swings

    IEnumerator AttackCombo()
    {
        var st = stat!;
        int length = attackCombo.Length;
        if (c >= length) c = 0;
        if (st.dodge) yield break;

        var clips = ClipPlayer;
        var clip = attackCombo[c];
        // Check the clip first: a misconfigured weapon must not eat its ammunition.
        if (clip == null && !useMecanim)
        {
            World.Log.Write("Please assign attack animation in Attack Combo");
            yield break;
        }
        if (requireItemId > 0)
        {
            var bag = GetComponent<IAttackInventory>();
            if (bag == null || !bag.RemoveItem(requireItemId, 1))
            {
                World.Log.Write("Require " + requireItemName);
                yield break;
            }
        }

        str = st.addAtk;
        matk = st.addMatk;
        isCasting = true;
        onAttacking = true;

        switch (whileAttack)
        {
            case whileAtk.MeleeFwd:
                st.canControl = false;
                dashRoutine = StartRoutine(MeleeDash());
                break;
            case whileAtk.Immobile:
                st.canControl = false;
                break;
        }

        var voices = sound.attackComboVoice;
        if (voices != null && c < voices.Length && voices[c] != null) PlayOnce(voices[c]!);
        if (attackSoundEffect != null) PlayOnce(attackSoundEffect);

        float pause = 0;
        if (!useMecanim)
        {
            if (clips != null && clip != null)
            {
                PlayClipNow(clips, clip, attackAnimationSpeed);
                pause = clip.length;
            }
        }
        else
        {
            var animator = MainAnimator;
            if (animator != null && mecanimSetting.useSetTriggerAtk)
            {
                animator.SetTrigger(mecanimSetting.triggerName);
            }
            else
            {
                var driver = GetComponent<IAttackAnimator>();
                if (driver != null)
                {
                    driver.AttackAnimation(clip != null ? clip.name : "");
                    pause = animator != null ? animator.GetCurrentAnimatorStateInfo(0).length - 0.3f : 0;
                }
            }
        }

        yield return new WaitSeconds(atkDelay1);

        c++;
        nextFire = Now + attackSpeed;
        if (attackPrefab != null) SpawnHit(attackPrefab, attackPoint!.Position, attackPoint.Rotation, drain: true);

        if (c < length)
        {
            yield return new WaitSeconds(attackSpeed);
        }
        else
        {
            c = 0;
            atkDelay = true;
            yield return new WaitSeconds(pause);
            atkDelay = false;
        }

        isCasting = false;
        onAttacking = false;
        st.canControl = true;
    }

    // ------------------------------------------------------------------ skills

    IEnumerator MagicSkill(int id)
    {
        CancelAim();
        var st = stat!;
        // The shortcut may have been emptied while its marker was up.
        if (id < 0 || id >= skill.Length || skill[id] == null || skill[id].IsEmpty) yield break;
        var s = skill[id];

        if (s.requireWeapon && weaponType != s.requireWeaponType)
        {
            World.Log.Write("Cannot Use Skill with this Weapon");
            yield break;
        }
        if (id < skillCoolDown.Length && skillCoolDown[id] > 0)
        {
            World.Log.Write("This Skill is not Ready");
            yield break;
        }

        c = 0;
        int cost = s.manaCost;
        int reduce = st.hiddenStatus.mpReduce;
        if (reduce > 0) cost = Math.Max(0, 100 - reduce) * cost / 100;
        if (cost > st.mana) yield break;

        if (!string.IsNullOrEmpty(s.sendMsg)) GameObject.SendMessage(s.sendMsg);
        st.mana -= cost;

        if (s.skillAnimation == null)
        {
            World.Log.Write("Please assign skill animation in Skill Animation");
            yield break;
        }

        str = st.addAtk;
        matk = st.addMatk;
        if (st.silence) yield break;

        if (sound.magicCastVoice != null) PlayOnce(sound.magicCastVoice);
        isCasting = true;
        switch (s.whileAttack)
        {
            case whileAtk.MeleeFwd:
                st.canControl = false;
                meleefwd = true;
                break;
            case whileAtk.Immobile:
                st.canControl = false;
                break;
        }

        PlaySkillAnimation(s.skillAnimation, s.mecanimTriggerName, useTrigger: true);

        if (s.castEffect != null)
        {
            castEff = World.Instantiate(s.castEffect, Transform.Position, Transform.Rotation);
            castEff.Transform.SetParent(Transform, true);
        }

        nextFire = Now + s.skillDelay;
        LockCamera();

        yield return new WaitSeconds(s.castTime);

        ReleaseCameraLock();
        if (castEff != null) World.Destroy(castEff);
        castEff = null;
        onAttacking = true;

        SpawnSkillHit(s.skillPrefab, s.skillSpawn, s.soundEffect);

        yield return new WaitSeconds(s.skillDelay);

        var follow = s.multipleHit;
        if (follow != null)
        {
            for (int i = 0; i < follow.Length; i++)
            {
                var m = follow[i];
                if (m == null) continue;
                if (m.skillAnimation != null) PlaySkillAnimation(m.skillAnimation, m.mecanimTriggerName, useTrigger: false);
                yield return new WaitSeconds(m.castTime);
                SpawnSkillHit(m.skillPrefab, s.skillSpawn, m.soundEffect);
                yield return new WaitSeconds(m.skillDelay);
            }
        }

        if (id < skillCoolDown.Length) skillCoolDown[id] = s.coolDown;
        isCasting = false;
        onAttacking = false;
        meleefwd = false;
        st.canControl = true;
    }

    void PlaySkillAnimation(AnimationClip clip, string trigger, bool useTrigger)
    {
        var clips = ClipPlayer;
        if (!useMecanim)
        {
            if (clips == null) return;
            SetClipLayer(clips, clip, AttackAnimLayer);
            PlayClipNow(clips, clip, 1f);
            return;
        }
        var animator = MainAnimator;
        if (useTrigger && animator != null && !string.IsNullOrEmpty(trigger)) animator.SetTrigger(trigger);
        else GetComponent<IAttackAnimator>()?.AttackAnimation(clip.name);
    }

    void SpawnSkillHit(Transform? prefab, BSpawnType where, AudioClip? sfx)
    {
        if (prefab != null)
        {
            if (where == BSpawnType.AtMouse) SpawnHit(prefab, skillSpawnPos, Transform.Rotation, drain: false);
            else SpawnHit(prefab, attackPoint!.Position, attackPoint.Rotation, drain: false);
        }
        if (sfx != null) PlayOnce(sfx);
    }

    void SpawnHit(Transform prefab, Vector3 position, Quaternion rotation, bool drain)
    {
        var hit = World.Instantiate(prefab.GameObject, position, rotation);
        var carrier = hit.GetComponent<BulletStatusC>();
        if (carrier == null)
        {
            World.Log.Write("Attack template \"" + prefab.GameObject.Name + "\" has no BulletStatusC");
            return;
        }
        carrier.Setting(str, matk, Tags.Player, GameObject);
        if (drain && stat!.hiddenStatus.drainTouch > 0) carrier.drainHp += stat.hiddenStatus.drainTouch;
    }

    // The enabled camera on the first active object tagged "MainCamera"; no garbage while aiming.
    Camera? MainCamera()
    {
        World.FindAllWithTag(Tags.MainCamera, tagScratch);
        foreach (var go in tagScratch)
        {
            var cam = go.GetComponent<Camera>();
            if (cam != null && cam.IsActiveAndEnabled) return cam;
        }
        return null;
    }

    void LockCamera()
    {
        IFollowCamera? follow = null;
        World.FindAllWithTag(Tags.MainCamera, tagScratch);
        foreach (var go in tagScratch)
            if ((follow = go.GetComponent<IFollowCamera>()) != null) break;
        if (follow == null) return;
        follow.LockOn = true;
        lockedCamera = follow;
    }

    void ReleaseCameraLock()
    {
        var cam = lockedCamera;
        lockedCamera = null;
        if (cam is EngineObject eo && !EngineObject.IsAlive(eo)) return;
        if (cam != null) cam.LockOn = false;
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
