using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Movement;

/// <summary>
/// A body of water. A hero who sinks below its surface swims (the ground controls hand over to the
/// hero's <see cref="UnderwaterControllerC"/>) and leaps out again on rising near the surface. While the
/// camera is under the surface the scene takes the underwater fog and light.
/// </summary>
public class UnderwaterC : Component
{
    /// <summary>How long the leap out of the water lasts, and how fast it lifts the hero.</summary>
    public const float LeapTime = 0.2f;
    public const float LeapSpeed = 6f;
    /// <summary>Below the exit height by this much the swimmer steers freely with the camera.</summary>
    public const float SteerBelowExit = 0.7f;

    public GameObject? surface;
    public float surfaceEnterPlus = 0.4f;
    public float surfaceExitPlus = 0.95f;
    public float fogDensity = 0.04f;
    public Color fogColor = new(0f, 0.4f, 0.7f, 0.6f);
    public float divingTime = 1f;
    public GameObject? hitEffect;
    public bool defaultFog;
    public Color defaultFogColor;
    public float defaultFogDensity;
    public Color defaultLightColor;
    public float defaultLightIntensity;
    public GameObject? mainLight;
    public Color underWaterLightColor = new(0f, 0.4f, 0.7f, 0.6f);
    public float underWaterIntensity = 0.5f;
    public bool cannotAttack = true;
    public bool onEnter;
    public bool onUnderwater;
    public GameObject? mainCam;
    public GameObject? player;
    public bool jumping;

    FogMode defaultFogMode;
    Collider? volume;
    bool warnedNoLight, warnedNoSplash;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(surface)) surface = GameObject;
        volume = GetComponent<Collider>();
        var rs = World.Rendering;
        defaultFog = rs.fog;
        defaultFogColor = rs.fogColor;
        defaultFogDensity = rs.fogDensity;
        defaultFogMode = rs.fogMode;
        var light = MainLight();
        if (light is not null)
        {
            defaultLightColor = light.color;
            defaultLightIntensity = light.intensity;
        }
    }

    /// <summary>Height of the water surface.</summary>
    public float SurfaceHeight => (EngineObject.IsAlive(surface) ? surface! : GameObject).Transform.Position.Y;

    /// <summary>
    /// Whether a point lies over the water: within the volume's footprint when it has a collider, anywhere
    /// otherwise. Dry ground elsewhere that happens to lie lower than the surface is not water.
    /// </summary>
    public bool OverWater(Vector3 p)
    {
        if (!EngineObject.IsAlive(volume)) return true;
        var b = volume!.bounds;
        return p.X >= b.min.X && p.X <= b.max.X && p.Z >= b.min.Z && p.Z <= b.max.Z;
    }

    Light? MainLight()
    {
        if (EngineObject.IsAlive(mainLight)) return mainLight!.GetComponent<Light>();
        if (!warnedNoLight)
        {
            warnedNoLight = true;
            World.Log.Write($"UnderwaterC on {Name}: no mainLight, the light does not change under water");
        }
        return null;
    }

    protected override void Update()
    {
        float top = SurfaceHeight;
        UpdateLook(top);

        if (!EngineObject.IsAlive(player))
        {
            player = World.FindWithTag(Tags.Player);
            return;
        }
        var hero = player!;

        if (jumping) MoveHero(hero, new Vector3(0, LeapSpeed * World.Time.DeltaTime, 0));

        var at = hero.Transform.Position;
        if (at.Y < top - surfaceEnterPlus && OverWater(at) && !onUnderwater && !onEnter) StartRoutine(ActivateWaterController());
        if (onUnderwater && at.Y > top - surfaceExitPlus) StartRoutine(ActivateGroundController());
    }

    void UpdateLook(float top)
    {
        if (!EngineObject.IsAlive(mainCam)) mainCam = World.FindWithTag(Tags.MainCamera);
        var rs = World.Rendering;
        var light = MainLight();
        if (EngineObject.IsAlive(mainCam) && mainCam!.Transform.Position.Y < top && OverWater(mainCam.Transform.Position))
        {
            rs.fog = true;
            rs.fogMode = FogMode.ExponentialSquared;
            rs.fogColor = fogColor;
            rs.fogDensity = fogDensity;
            if (light is not null)
            {
                light.color = underWaterLightColor;
                light.intensity = underWaterIntensity;
            }
        }
        else
        {
            rs.fog = defaultFog;
            rs.fogMode = defaultFogMode;
            rs.fogColor = defaultFogColor;
            rs.fogDensity = defaultFogDensity;
            if (light is not null)
            {
                light.color = defaultLightColor;
                light.intensity = defaultLightIntensity;
            }
        }
    }

    static void MoveHero(GameObject hero, Vector3 by)
    {
        var cc = hero.GetComponent<CharacterController>();
        if (cc is not null && cc.IsActiveAndEnabled) cc.Move(by);
        else hero.Transform.Position += by;
    }

    /// <summary>The dive: a splash, then after <see cref="divingTime"/> the swimming controls take over.</summary>
    public IEnumerator ActivateWaterController()
    {
        if (onEnter || !EngineObject.IsAlive(player)) yield break;
        var hero = player!;
        var swim = hero.GetComponent<UnderwaterControllerC>();
        if (swim is null) yield break;
        onEnter = true;
        Splash(hero);

        yield return new WaitSeconds(divingTime);

        // The hero climbed out (or is gone) during the dive: stay on foot.
        if (!EngineObject.IsAlive(hero) || hero.Transform.Position.Y >= SurfaceHeight - surfaceEnterPlus || !OverWater(hero.Transform.Position))
        {
            onEnter = false;
            yield break;
        }
        var pic = hero.GetComponent<PlayerInputControllerC>();
        var motor = hero.GetComponent<CharacterMotorC>();
        if (pic is not null) pic.Enabled = false;
        if (motor is not null)
        {
            motor.inputMoveDirection = Vector3.Zero;
            motor.movement.velocity = Vector3.Zero;
            motor.Enabled = false;
        }
        swim.Enabled = true;
        if (UsesAnimator(hero))
        {
            var driver = hero.GetComponent<PlayerMecanimAnimationC>();
            if (driver is not null) driver.Enabled = false;
            swim.MecanimEnterWater();
        }
        else
        {
            var clips = hero.GetComponent<PlayerAnimationC>();
            if (clips is not null) clips.Enabled = false;
        }
        swim.surfaceExit = SurfaceHeight - surfaceExitPlus - SteerBelowExit;
        var atk = hero.GetComponent<AttackTriggerC>();
        if (cannotAttack && atk is not null) atk.freeze = true;
        onEnter = false;
        onUnderwater = true;
    }

    /// <summary>The leap out: the hero rises for <see cref="LeapTime"/>, then the ground controls come back.</summary>
    public IEnumerator ActivateGroundController()
    {
        if (onEnter || !EngineObject.IsAlive(player)) yield break;
        var hero = player!;
        var swim = hero.GetComponent<UnderwaterControllerC>();
        if (swim is null || !swim.Enabled) yield break;
        onEnter = true;
        jumping = true;

        yield return new WaitSeconds(LeapTime);

        jumping = false;
        if (EngineObject.IsAlive(hero))
        {
            var pic = hero.GetComponent<PlayerInputControllerC>();
            if (pic is not null) pic.Enabled = true;
            if (UsesAnimator(hero))
            {
                var driver = hero.GetComponent<PlayerMecanimAnimationC>();
                if (driver is not null) driver.Enabled = true;
                swim.MecanimExitWater();
            }
            else
            {
                var clips = hero.GetComponent<PlayerAnimationC>();
                if (clips is not null) clips.Enabled = true;
            }
            var motor = hero.GetComponent<CharacterMotorC>();
            if (motor is not null)
            {
                motor.movement.velocity = Vector3.Zero;
                motor.Enabled = true;
            }
            swim.Enabled = false;
            // The swimmer followed the camera's pitch; on land it stands level again.
            var e = hero.Transform.EulerAngles;
            hero.Transform.Rotation = MathX.Euler(0, e.Y, 0);
            var atk = hero.GetComponent<AttackTriggerC>();
            if (atk is not null) atk.freeze = false;
        }
        onEnter = false;
        onUnderwater = false;
    }

    static bool UsesAnimator(GameObject hero)
    {
        var atk = hero.GetComponent<AttackTriggerC>();
        if (atk is not null) return atk.useMecanim;
        return hero.GetComponent<PlayerMecanimAnimationC>() is { Enabled: true } || hero.GetComponent<PlayerAnimationC>() is null;
    }

    void Splash(GameObject hero)
    {
        if (EngineObject.IsAlive(hitEffect))
        {
            World.Instantiate(hitEffect!, hero.Transform.Position, hero.Transform.Rotation);
            return;
        }
        if (warnedNoSplash) return;
        warnedNoSplash = true;
        World.Log.Write($"UnderwaterC on {Name}: no hitEffect, dives make no splash");
    }
}
