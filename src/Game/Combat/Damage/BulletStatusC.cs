using System.Numerics;
using System.Runtime.CompilerServices;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Combat;

/// <summary>Explosion on hit.</summary>
public sealed class BombHit
{
    /// <summary>Explode on the next hit; cleared after the first explosion.</summary>
    public bool enable;
    /// <summary>Spawned at the explosion.</summary>
    public GameObject? bombEffect;
    /// <summary>Radius of the explosion sphere.</summary>
    public float bombRadius = 20f;
}

/// <summary>
/// The damage carrier on every hit volume. Its spawner calls <see cref="Setting"/> at once; the carrier
/// rolls its damage there and then resolves every opposing fighter that enters its trigger.
/// </summary>
[ReusableCopy]
public class BulletStatusC : Component
{
    public int damage = 10;
    public int damageMax = 20;
    public int playerAttack = 5;
    public int totalDamage;
    public int variance = 15;
    public int criticalChance;
    public string shooterTag = Tags.Player;
    public GameObject? shooter;
    public Transform? Popup;
    public GameObject? hitEffect;
    public bool flinch;
    public bool penetrate;
    public string popDamage = "";
    public AtkType AttackType = AtkType.Physic;
    public Elementala element = Elementala.Normal;
    public int drainHp;
    public BombHit bombHitSetting = new();

    // Reused by the explosion so a blast does not allocate a result list.
    readonly List<Collider> overlapBuffer = new();
    bool missingPopupLogged;

    // Resolved once on creation; trigger contacts only reach a created carrier.
    ServiceSlot<ICameraShake> cameraShake = null!;
    ServiceSlot<IEnemyBar> enemyBar = null!;
    CombatEvents events = null!;

    protected override void Awake()
    {
        cameraShake = World.Services.Slot<ICameraShake>();
        enemyBar = World.Services.Slot<IEnemyBar>();
        events = CombatEvents.Of(World);
    }

    /// <summary>Told by the spawner who fires and with what power; rolls the damage once.</summary>
    public void Setting(int str, int mag, string tag, GameObject? owner)
    {
        shooterTag = tag;
        shooter = owner;
        playerAttack = AttackType == AtkType.Magic ? mag : str;
        totalDamage = DamageRules.RollTotal(World.Random, playerAttack, damage, damageMax, variance);
    }

    protected override void Start()
    {
        // The spawner's roll has already used the designer's value; later spreads read it clamped.
        if (variance >= 100) variance = 100;
        if (variance <= 1) variance = 1;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var struck = other.GameObject;
        if (!DamageRules.IsValidTarget(shooterTag, struck.Tag)) return;
        if (shooterTag == Tags.Player) PlayerHit(struck);
        else EnemyHit(struck);
    }

    void PlayerHit(GameObject struck)
    {
        var popup = SpawnPopup(struck.Transform.Position, Transform.Rotation);
        var status = struck.GetComponent<StatusC>();
        if (status is null)
        {
            NoStatus(struck);
            return;
        }

        bool critical = false;
        if (criticalChance >= 1)
        {
            if (criticalChance >= 100) criticalChance = 100;
            if (World.Random.Range(0, 100) <= criticalChance)
            {
                critical = true;
                cameraShake.Value?.Shake(0.5f, 0.35f);
                if (popup is not null) popup.critical = true;
                totalDamage = DamageRules.Double(totalDamage);
            }
        }

        popDamage = status.TakeHit(totalDamage, (int)element, AttackType, out int dealt);

        // The shooter's enemy health display (the HUD) listens for hits.
        events.HitLanded.Raise(new Hit(shooter.Alive(), shooterTag, struck, status, dealt, critical));

        if (popup is not null) popup.damage = popDamage;

        Extras(struck, dealt);

        // The level controller keeps the last enemy struck for its health bar.
        enemyBar.Value?.ShowEnemy(struck);

        if (!penetrate) World.Destroy(GameObject);
    }

    void EnemyHit(GameObject struck)
    {
        var status = struck.GetComponent<StatusC>();
        if (status is null)
        {
            NoStatus(struck);
            return;
        }
        popDamage = status.TakeHit(totalDamage, (int)element, AttackType, out int dealt);
        events.HitLanded.Raise(new Hit(shooter.Alive(), shooterTag, struck, status, dealt, critical: false));

        var popup = SpawnPopup(Transform.Position, Transform.Rotation);
        if (popup is not null)
        {
            popup.damage = popDamage;
            popup.SetTextColor(DamagePopupC.HurtColor);
        }

        Extras(struck, dealt);

        if (!penetrate) World.Destroy(GameObject);
    }

    // Hit effect, flinch, explosion and drain: the same for both sides.
    void Extras(GameObject struck, int dealt)
    {
        if (EngineObject.IsAlive(hitEffect)) World.Copies.Take(hitEffect!, Transform.Position, Transform.Rotation);
        if (flinch) SendFlinch(struck);
        if (bombHitSetting is not null && bombHitSetting.enable) ExplosionDamage();

        // Drain feeds only on damage that landed, and only a fighter can be healed.
        if (drainHp >= 1 && dealt > 0 && EngineObject.IsAlive(shooter))
        {
            var shooterStatus = shooter!.GetComponent<StatusC>();
            if (shooterStatus is not null)
            {
                int heal = DamageRules.DrainAmount(dealt, drainHp);
                var healPopup = SpawnPopup(shooter.Transform.Position + new Vector3(0, 0.75f, 0), Transform.Rotation);
                if (healPopup is not null)
                {
                    healPopup.damage = DamageRules.Text(heal);
                    healPopup.SetTextColor(DamagePopupC.HealColor);
                }
                shooterStatus.Heal(heal, 0);
            }
        }
    }

    /// <summary>The explosion: every opposing collider in the sphere takes the damage, once per collider.</summary>
    public void ExplosionDamage()
    {
        var bomb = bombHitSetting ??= new BombHit();
        World.Physics.OverlapSphere(Transform.Position, bomb.bombRadius, overlapBuffer);
        if (EngineObject.IsAlive(bomb.bombEffect)) World.Instantiate(bomb.bombEffect!, Transform.Position, Transform.Rotation);
        // A blast may destroy what it touches; walk a snapshot.
        for (int i = 0; i < overlapBuffer.Count; i++)
        {
            var c = overlapBuffer[i];
            if (!EngineObject.IsAlive(c)) continue;
            string tag = c.GameObject.Tag;
            if (shooterTag == Tags.Player && tag == Tags.Enemy) DealDamageOnly(c.Transform, false);
            else if (shooterTag == Tags.Enemy && (tag == Tags.Player || tag == Tags.Ally)) DealDamageOnly(c.Transform, true);
        }
        overlapBuffer.Clear();
        bomb.enable = false;
    }

    /// <summary>Damage without criticals, drain or the level record; the carrier stays.</summary>
    public void DealDamageOnly(Transform other, bool red)
    {
        if (!EngineObject.IsAlive(other)) return;
        var struck = other.GameObject;
        var status = struck.GetComponent<StatusC>();
        if (status is null)
        {
            NoStatus(struck);
            return;
        }
        popDamage = status.TakeHit(totalDamage, (int)element, AttackType, out _);
        var popup = SpawnPopup(other.Position, other.Rotation);
        if (popup is not null)
        {
            popup.damage = popDamage;
            if (red) popup.SetTextColor(DamagePopupC.HurtColor);
        }
        if (EngineObject.IsAlive(hitEffect)) World.Copies.Take(hitEffect!, other.Position, other.Rotation);
        if (flinch) SendFlinch(struck);
    }

    void SendFlinch(GameObject struck)
    {
        Vector3 dir = MathX.Normalize(struck.Transform.Position - Transform.Position);
        // The message takes an object; one box per carrier, refilled for every hit (a receiver reads the
        // direction as it is called and keeps nothing).
        Unsafe.Unbox<Vector3>(flinchDirection ??= Vector3.Zero) = dir;
        struck.SendMessage("Flinch", flinchDirection);
    }

    object? flinchDirection;

    void NoStatus(GameObject struck) =>
        World.Log.Write($"\"{struck.Name}\" is tagged \"{struck.Tag}\" but has no StatusC; hit abandoned");

    /// <summary>A popup copy at the given pose, or null when the template is missing (logged once per carrier).</summary>
    public DamagePopupC? SpawnPopup(Vector3 position, Quaternion rotation)
    {
        if (!EngineObject.IsAlive(Popup))
        {
            if (!missingPopupLogged)
            {
                missingPopupLogged = true;
                World.Log.Write($"Damage carrier \"{GameObject.Name}\" has no Popup template");
            }
            return null;
        }
        var popup = PopupShelf.Of(World).Take(World, Popup!.GameObject, position, rotation);
        if (popup is null) World.Log.Write($"Popup template \"{Popup.GameObject.Name}\" carries no DamagePopupC");
        return popup;
    }
}
