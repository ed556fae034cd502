/*
 * Drives a hero through a simulated pool and checks how UnderwaterC takes it from walking to
 * diving, swimming and leaping out, and how fog and light change when the camera goes below the
 * surface. Build lays out the water, the sun and any ledges; Swimming carries on from there until
 * the swim has begun, then moves the hero to a chosen height. Splashes are counted by a probe on
 * the splash template, whose copies report to a counter held in the world's services. Time passes
 * only when the fixture is stepped, so a test sets positions or input, steps, and then reads the
 * state.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Movement;

namespace Silkfang.Game.Tests.Movement;

/// <summary>Counts the copies of the template it sits on.</summary>
public sealed class SplashProbe : Component
{
    /// <summary>
    /// A class rather than a bare number, so the probes and the test that registered it see the
    /// same n. A new one comes with each Pool, which keeps counts from leaking between tests.
    /// </summary>
    public sealed class Count { public int n; }

    protected override void Awake()
    {
        // The template carries this component too and must not count itself. A Count has to be in
        // the services before a copy wakes.
        if (!GameObject.IsTemplate) World.Services.Get<Count>()!.n++;
    }
}

public class SwimmingTests
{
    /// <summary>
    /// World height of the water's top. The water box is as tall as this and centred at half of it,
    /// so it spans y 0 to 10.
    /// </summary>
    const float Surface = 10f;

    sealed class Pool
    {
        public RideFixture f = null!;
        public UnderwaterC water = null!;
        public Light sun = null!;
        public readonly SplashProbe.Count splashes = new();
    }

    /// <summary>A pool 20 × 20 wide whose bed is the floor (y 0) and whose surface is at y 10; the hero's feet at <paramref name="feet"/>.</summary>
    static Pool Build(Vector3 feet, bool light = true, bool splashes = true, params (Vector3 centre, Vector3 size)[] ledges)
    {
        var p = new Pool { f = new RideFixture(feet) };
        var f = p.f;
        // Registered before the world is stepped, so a splash copy finds its counter when it
        // wakes.
        f.world.Services.Set(p.splashes);
        foreach (var (c, s) in ledges) f.Box("Ledge", c, s);
        var rs = f.world.Rendering;
        // The scene's own look uses values unlike the underwater ones, such as density 0.01
        // against 0.04, so a test can tell which set is active and whether the old one came back.
        rs.fog = true;
        rs.fogMode = FogMode.Linear;
        rs.fogColor = new Color(0.7f, 0.7f, 0.7f);
        rs.fogDensity = 0.01f;
        var sunObj = f.world.CreateObject("Sun");
        p.sun = sunObj.AddComponent<Light>();
        p.sun.color = new Color(1f, 0.95f, 0.8f);
        p.sun.intensity = 0.9f;

        var splash = f.world.CreateTemplate("Splash");
        splash.AddComponent<SplashProbe>();
        // The surface, splash and light are assigned to UnderwaterC before the batch closes, so it
        // is fully wired when the first step runs.
        using (f.world.Batch())
        {
            var vol = f.world.CreateObject("Water");
            vol.Transform.Position = new Vector3(0, Surface / 2, 0);
            var box = vol.AddComponent<BoxCollider>();
            // Reaches 10 units from the centre along x and z, which puts a hero at x 30 well
            // outside the water.
            box.size = new Vector3(20, Surface, 20);
            // A trigger does not block movement, so the hero can sink into the box instead of
            // standing on it.
            box.isTrigger = true;
            var top = f.world.CreateObject("Surface");
            top.Transform.SetParent(vol.Transform, false);
            // Local 5 above a parent at y 5 puts the surface object at world y 10.
            top.Transform.LocalPosition = new Vector3(0, Surface / 2, 0);
            p.water = vol.AddComponent<UnderwaterC>();
            p.water.surface = top;
            if (splashes) p.water.hitEffect = splash;
            if (light) p.water.mainLight = sunObj;
        }
        return p;
    }

    /// <summary>
    /// Depth is the height of the hero's feet above the bed, not the distance below the surface: 3
    /// means y 3, seven units under water.
    /// </summary>
    static Pool Swimming(float depth = 3f)
    {
        var p = Build(new Vector3(0, Surface + 1.5f, 0));
        int frames = p.f.StepUntil(() => p.water.onUnderwater);
        Assert.True(frames > 0, "never started swimming");
        // Move takes a displacement, so the current height is subtracted: from y 8, a depth of 3
        // gives a move of -5.
        p.f.hero.GetComponent<CharacterController>()!.Move(new Vector3(0, depth - p.f.HeroPos.Y, 0));
        p.f.Step();
        return p;
    }

    // ------------------------------------------------------------------ diving in and leaping out

    [Fact]
    public void FallingIntoDeepWaterSplashesOnceAndSwimsOneSecondLater()
    {
        var p = Build(new Vector3(0, Surface + 1.5f, 0));
        var f = p.f;
        // The dive begins 0.4 below the surface, at y 9.6.
        int below = f.StepUntil(() => f.HeroPos.Y < Surface - 0.4f);
        Assert.True(below > 0);
        Assert.Equal(1, p.splashes.n);
        Assert.True(p.water.onEnter);

        int frames = f.StepUntil(() => p.water.onUnderwater);
        // Frames times the step length gives seconds. The margin of 0.04 s allows for the dive
        // starting and ending on whole frames.
        Assert.InRange(frames * RideFixture.Dt, 0.96f, 1.04f);
        // One splash for the whole dive, however many frames the hero spent below the surface before swimming.
        Assert.Equal(1, p.splashes.n);
        Assert.True(f.swim.Enabled);
        Assert.False(f.pic.Enabled);
        Assert.False(f.motor.Enabled);
        Assert.False(f.clips.Enabled);
        Assert.True(f.atk.freeze);
        // 10 - 0.95 - 0.7 = 8.35, which is 0.7 below the height of 9.05 where the hero leaps out.
        Assert.Equal(Surface - 0.95f - 0.7f, f.swim.surfaceExit, 3);

        // Swimming: no gravity, the hero hangs where it is.
        float y = f.HeroPos.Y;
        // A full second of falling would move the hero by far more than the two decimals compared
        // below.
        f.StepSeconds(1f);
        Assert.Equal(y, f.HeroPos.Y, 2);
        Assert.True(f.anim.IsPlaying(f.swimIdle.name));
    }

    [Theory]
    [InlineData(9.7f, false)] // above surface - 0.4: dry feet
    [InlineData(9.5f, true)]
    public void StandingJustUnderTheSurfaceDivesOnlyBelowTheEntryDepth(float ledgeTop, bool dives)
    {
        // The ledge is 1 thick, so a centre 0.5 below ledgeTop puts its upper face at ledgeTop.
        // The feet start 0.05 above it and settle almost at once.
        var p = Build(new Vector3(0, ledgeTop + 0.05f, 0), ledges: (new Vector3(0, ledgeTop - 0.5f, 0), new Vector3(4, 1, 4)));
        // Stops just short of the one-second dive; the further 0.06 s below carries it past that
        // mark.
        p.f.StepSeconds(0.98f);
        Assert.False(p.water.onUnderwater);
        Assert.Equal(dives ? 1 : 0, p.splashes.n);
        p.f.StepSeconds(0.06f);
        // Shallow enough to stand in: it swims for a moment, then the leap takes it out again.
        Assert.Equal(dives, p.water.onUnderwater || p.water.jumping);
    }

    [Fact]
    public void ClimbingOutDuringTheDiveKeepsTheHeroOnFoot()
    {
        // The ledge tops are at 9.5 and 9.9, one on either side of the entry height of 9.6, so
        // changing ledges takes the hero from wet to dry.
        var p = Build(new Vector3(0, 9.55f, 0), ledges:
        [
            (new Vector3(0, 9.0f, 0), new Vector3(4, 1, 4)),
            (new Vector3(6, 9.4f, 0), new Vector3(4, 1, 4)),
        ]);
        var f = p.f;
        f.StepSeconds(0.3f);
        Assert.True(p.water.onEnter);
        // Up onto the higher ledge before the dive completes.
        f.hero.Transform.Position = new Vector3(6, 9.95f, 0);
        // Brings the total to 1.3 s, past the moment when an uninterrupted dive would have turned
        // into swimming.
        f.StepSeconds(1f);
        Assert.False(p.water.onUnderwater);
        Assert.False(p.water.onEnter);
        Assert.True(f.pic.Enabled);
        Assert.False(f.swim.Enabled);
    }

    [Fact]
    public void GroundLowerThanTheSurfaceOutsideThePondIsDryLand()
    {
        // At y 0.05 the feet are far below the entry height, so only the distance from the pool
        // keeps the hero dry here.
        var p = Build(new Vector3(30, 0.05f, 0));
        p.f.StepSeconds(2f);
        Assert.False(p.water.onEnter || p.water.onUnderwater);
        Assert.Equal(0, p.splashes.n);
        Assert.True(p.f.motor.Enabled);
    }

    [Fact]
    public void RisingAboveTheExitHeightLeapsOutAndGivesTheGroundControlsBack()
    {
        var p = Swimming(depth: 3f);
        var f = p.f;
        f.input.Hold("space");
        int frames = f.StepUntil(() => p.water.jumping);
        Assert.True(frames > 0);
        Assert.True(f.HeroPos.Y > Surface - 0.95f);
        // With space released, the rise measured next belongs to the leap and not to swimming
        // upwards.
        f.input.Release("space");
        float leapFrom = f.HeroPos.Y;

        f.StepUntil(() => !p.water.jumping);
        // 0.2 s at 6 units a second.
        Assert.InRange(f.HeroPos.Y - leapFrom, 1.1f, 1.35f);
        Assert.False(p.water.onUnderwater);
        Assert.True(f.pic.Enabled);
        Assert.True(f.motor.Enabled);
        Assert.True(f.clips.Enabled);
        Assert.False(f.swim.Enabled);
        Assert.False(f.atk.freeze);
        // On land it stands level, whatever the camera's pitch was.
        Assert.Equal(0f, f.hero.Transform.EulerAngles.X, 2);
        Assert.Equal(0f, f.hero.Transform.EulerAngles.Z, 2);
    }

    // ------------------------------------------------------------------ swimming

    [Theory]
    [InlineData(3f, 30f, -1)]   // deep: follows the camera down
    [InlineData(3f, -10f, 1)]   // deep: and up
    [InlineData(8.6f, 10f, 0)]  // at the surface, looking level: stays at the surface
    [InlineData(8.6f, -5f, 0)]  // looking up (355 degrees): stays
    [InlineData(8.6f, 30f, -1)] // looking down more than 25 degrees: dives again
    public void TheSwimmerFollowsTheCameraExceptAtTheSurfaceUnlessLookingDown(float depth, float pitch, int sign)
    {
        // A depth of 8.6 lies between the swimmer's surfaceExit of 8.35 and the leap height of
        // 9.05, so it counts as at the surface without leaping out. A depth of 3 is far below
        // both.
        var p = Swimming(depth);
        var f = p.f;
        // Positive pitch looks down, which is why 30 expects a falling height and -10 a rising
        // one.
        f.cam.y = pitch;
        // Leaves room for the negative pitches of the cases above, down to -10.
        f.cam.yMinLimit = -20f;
        f.Step();
        float y = f.HeroPos.Y;
        f.input.Hold("w");
        f.StepSeconds(0.6f);
        float dy = f.HeroPos.Y - y;
        if (sign == 0) Assert.True(MathF.Abs(dy) < 0.02f, $"moved {dy}");
        else Assert.True(MathF.Sign(dy) == sign && MathF.Abs(dy) > 0.3f, $"moved {dy}");
        Assert.True(p.water.onUnderwater);
    }

    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(0.5f, 1.25f)] // half a deflection asks for a quarter of the speed
    public void SwimmingSpeedFollowsTheSquareOfTheDeflection(float stick, float speed)
    {
        var p = Swimming(depth: 3f);
        var f = p.f;
        f.cam.y = 0f;
        f.Step();
        var start = f.HeroPos;
        f.input.SetAxis("gamepad left y", stick);
        f.StepSeconds(1f);
        var d = f.HeroPos - start;
        // Only travel along the water is measured; after one second its length equals the speed, 5
        // × 0.5² = 1.25 for half a deflection.
        d.Y = 0;
        Assert.Equal(speed, d.Length(), 1);
        Assert.True(f.anim.IsPlaying(f.swimForward.name));
    }

    // ------------------------------------------------------------------ the look under water

    [Fact]
    public void UnderTheSurfaceTheSceneTakesTheUnderwaterFogAndLightAndGetsItsOwnBack()
    {
        // The hero stays on dry land, so the changes below can only come from where the camera
        // object is.
        var p = Build(new Vector3(30, 0.05f, 0));
        var f = p.f;
        var eye = f.world.CreateObject("Eye");
        p.water.mainCam = eye;
        var rs = f.world.Rendering;

        eye.Transform.Position = new Vector3(0, 5, 0);
        f.Step(2);
        Assert.True(rs.fog);
        Assert.Equal(new Color(0f, 0.4f, 0.7f, 0.6f), rs.fogColor);
        Assert.Equal(0.04f, rs.fogDensity);
        Assert.NotEqual(FogMode.Linear, rs.fogMode);
        Assert.Equal(new Color(0f, 0.4f, 0.7f, 0.6f), p.sun.color);
        Assert.Equal(0.5f, p.sun.intensity);

        eye.Transform.Position = new Vector3(0, 12, 0);
        f.Step();
        Assert.True(rs.fog);
        Assert.Equal(FogMode.Linear, rs.fogMode);
        Assert.Equal(new Color(0.7f, 0.7f, 0.7f), rs.fogColor);
        Assert.Equal(0.01f, rs.fogDensity);
        Assert.Equal(new Color(1f, 0.95f, 0.8f), p.sun.color);
        Assert.Equal(0.9f, p.sun.intensity);

        // Below the surface's height but away from the pond is plain air.
        eye.Transform.Position = new Vector3(40, 5, 0);
        f.Step();
        Assert.Equal(FogMode.Linear, rs.fogMode);
    }

    [Fact]
    public void WithoutASplashTheDiveIsLoggedOnceAndStillSwims()
    {
        // Without a hitEffect the dive must still run to its end, and the missing splash is
        // reported once rather than on each frame.
        var p = Build(new Vector3(0, Surface + 1.5f, 0), splashes: false);
        Assert.True(p.f.StepUntil(() => p.water.onUnderwater) > 0);
        Assert.True(p.f.swim.Enabled);
        Assert.Single(p.f.Log, l => l.Contains("no hitEffect"));
        Assert.Equal(0, p.splashes.n);
    }

    [Fact]
    public void WithoutAMainLightOnlyTheFogChangesAndItIsLoggedOnce()
    {
        // The sun still exists but is not handed to UnderwaterC, so its intensity must stay at 0.9
        // while the fog changes.
        var p = Build(new Vector3(30, 0.05f, 0), light: false);
        var f = p.f;
        var eye = f.world.CreateObject("Eye");
        eye.Transform.Position = new Vector3(0, 5, 0);
        p.water.mainCam = eye;
        // Several frames under water, so a message repeated per frame would break the single-entry
        // check below.
        f.Step(5);
        Assert.Equal(0.04f, f.world.Rendering.fogDensity);
        Assert.Equal(0.9f, p.sun.intensity);
        Assert.Single(f.Log, l => l.Contains("no mainLight"));
    }
}
