/*
 * Plays a flying player creature in a simulated world, frame by frame, and checks its steering,
 * booster, two attacks and single-instance rule. Each test builds a Rig, which wires the
 * controller to scripted input, UI parts and two attack templates, then sets axes or calls the
 * controller and steps the world. StingProbe reports spawned copies to a Log that the Rig
 * registers as a world service. Time is counted in frames of 1/60 s. Tests that need a settled
 * creature step once or twice first, because its speed is not yet set when the first frame moves
 * it.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Movement;

namespace Silkfang.Game.Tests.Movement;

/// <summary>Records each copy of an attack template as it appears.</summary>
public sealed class StingProbe : Component
{
    public sealed class Log { public readonly List<(string name, double time, GameObject obj)> copies = new(); }
    /// <summary>
    /// Set on the template after the component is added; a spawned copy carries it over, which
    /// tells StingA from StingB in the log.
    /// </summary>
    public string label = "";

    protected override void Awake()
    {
        // The template itself is skipped, so the list holds only spawned copies. A Log must be
        // registered in the world's services before a copy wakes.
        if (!GameObject.IsTemplate) World.Services.Get<Log>()!.copies.Add((label, World.Time.GameTime, GameObject));
    }
}

public class FlyingCreatureTests
{
    const float Frame = 1f / 60f;

    sealed class Rig
    {
        public readonly World world = new();
        public readonly ScriptedInput input;
        public readonly StingProbe.Log spawned = new();
        public GameObject go = null!;
        public MyEagelController fly = null!;
        public Animation anim = null!;
        public UiImage bar = null!, boosterImage = null!, webImage = null!;
        public UiButton booster = null!, web = null!;
        public GameObject up = null!, down = null!;
        public Transform point = null!;
        /// <summary>
        /// The button shows what a press would do: runsp while the booster is off, walksp while it
        /// is on.
        /// </summary>
        public readonly Sprite runsp = new(Texture.Solid("run", Color.Green), name: "run");
        public readonly Sprite walksp = new(Texture.Solid("walk", Color.Blue), name: "walk");
        /// <summary>
        /// The flight clips loop, while both attack clips last 0.8 s; the attack tests take their
        /// timing from that length.
        /// </summary>
        public readonly AnimationClip idle = AnimationClip.Idle(), walk = new("fly", 0.6f, PoseKind.Fly, WrapMode.Loop),
            run = new("dash", 0.4f, PoseKind.Fly, WrapMode.Loop), back = new("hover back", 0.6f, PoseKind.Fly, WrapMode.Loop),
            attack1 = AnimationClip.Attack("sting", 0.8f), attack2 = AnimationClip.Attack("web spit", 0.8f);

        public Rig(Action<MyEagelController>? setup = null)
        {
            input = world.Input.UseScripted();
            // Registered before any template exists, so that a probe finds the log as soon as a
            // copy wakes.
            world.Services.Set(spawned);
            var stingA = Template("StingA");
            var stingB = Template("StingB");
            using (world.Batch())
            {
                bar = Ui("BoosterBar").AddComponent<UiImage>();
                bar.type = UiImageType.Filled;
                var boosterGo = Ui("Booster");
                boosterImage = boosterGo.AddComponent<UiImage>();
                booster = boosterGo.AddComponent<UiButton>();
                var webGo = Ui("Web");
                webImage = webGo.AddComponent<UiImage>();
                webImage.type = UiImageType.Filled;
                web = webGo.AddComponent<UiButton>();
                up = Ui("BoosterUp");
                down = Ui("BoosterDown");
                // Both indicators start hidden, so a visible one must come from the controller.
                up.SetActive(false);
                down.SetActive(false);

                go = world.CreateObject("Dragonfly");
                go.Tag = "Player";
                go.AddComponent<StatusC>();
                anim = go.AddComponent<Animation>();
                var p = world.CreateObject("AttackPoint");
                p.Transform.SetParent(go.Transform, false);
                // A child of the creature, 1.5 ahead and 0.2 up, so the point moves and turns with
                // it.
                p.Transform.LocalPosition = new Vector3(0, 0.2f, 1.5f);
                point = p.Transform;
                fly = go.AddComponent<MyEagelController>();
                fly.idle = idle; fly.Walk = walk; fly.Run = run; fly.WalkBack = back;
                fly.Attack1 = attack1; fly.Attack2 = attack2;
                fly.BoosterBar = bar;
                fly.btnBooster = booster;
                fly.WebAttackButton = webGo;
                fly.BoosterUp = up;
                fly.BoosterDown = down;
                fly.runsp = runsp;
                fly.walksp = walksp;
                // The list order matters: meleeIndex(0) stands for StingA and meleeIndex(1) for
                // StingB.
                fly.melee = [stingA, stingB];
                fly.AttackPoint = point;
                // The two attack values differ, so a mix-up between them would show in the copy's
                // playerAttack.
                fly.str = 12;
                fly.matk = 4;
                fly.walkSpeed = 5f;
                fly.RunSpeed = 10f;
                // Runs after the defaults are assigned and before the first frame, so a test can
                // replace them, as the one with missing templates does.
                setup?.Invoke(fly);
            }
            // Makes web.Click() reach Attack2Func. The rig adds no listener to the booster button,
            // so tests call BoostUp directly.
            web.onClick.AddListener(fly.Attack2Func);
        }

        GameObject Template(string label)
        {
            var t = world.CreateTemplate(label);
            t.AddComponent<BulletStatusC>();
            t.AddComponent<StingProbe>().label = label;
            return t;
        }

        GameObject Ui(string name) => world.CreateObject(name);

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) world.Step(Frame);
        }

        /// <summary>
        /// Rounds to whole frames: 0.28 s is 16.8 frames and becomes 17, while 0.04 s is 2.4 and
        /// becomes 2.
        /// </summary>
        public void StepFor(float seconds) => Step((int)MathF.Round(seconds / Frame));

        public Vector3 Pos => go.Transform.Position;
    }

    // ------------------------------------------------------------------ steering

    [Theory]
    [InlineData(0f, 0.3f, 0f, 0f, false)]     // exactly 0.3: no move
    [InlineData(0f, 0.31f, 5f, 0f, false)]    // forward at the walking speed
    [InlineData(0f, -0.5f, -2f, 0f, false)]   // slowly back
    [InlineData(0.5f, 0f, 0f, 85f, false)]    // sideways 1 a second while turning 85 degrees a second
    [InlineData(0.2f, 0f, 0f, 0f, false)]     // a small push neither moves nor idles
    [InlineData(0f, 0f, 0f, 0f, true)]        // both axes 0: idle
    public void TheAxesMoveTheCreatureOnlyBeyondTheThreshold(float h, float v, float forwardSpeed, float turnRate, bool idles)
    {
        var r = new Rig();
        r.Step(2);
        // Stops whatever the two settling frames started, so a clip found playing at the end was
        // started under the tested axes.
        r.anim.Stop();
        var start = r.Pos;
        // Exact values, as a touch stick gives them.
        r.world.Input.SetVirtualAxis("Horizontal", h);
        r.world.Input.SetVirtualAxis("Vertical", v);
        // 60 frames make one second, so the distance moved equals the speed and the yaw equals the
        // turn rate.
        r.Step(60);
        var moved = r.Pos - start;
        float yaw = r.go.Transform.EulerAngles.Y;
        // Maps the angle to -180..180; otherwise a tiny negative turn would read as almost 360 and
        // fail against 0.
        if (yaw > 180f) yaw -= 360f;
        Assert.Equal(turnRate, yaw, 0);
        if (turnRate == 0)
        {
            Assert.Equal(forwardSpeed, moved.Z, 1);
            Assert.Equal(0f, moved.X, 2);
        }
        else Assert.InRange(moved.Length(), 0.8f, 1.05f);
        Assert.Equal(0f, moved.Y, 3);
        Assert.Equal(idles, r.anim.IsPlaying(r.idle.name));
        if (v < -0.3f) Assert.True(r.anim.IsPlaying(r.back.name));
    }

    [Fact]
    public void TheFirstFrameDoesNotFlyForwardBeforeTheSpeedIsSet()
    {
        var r = new Rig();
        r.world.Input.SetVirtualAxis("Vertical", 1f);
        r.Step();
        Assert.Equal(0f, r.Pos.Z);
        r.Step();
        // One frame at the walking speed: 5 / 60, about 0.083.
        Assert.Equal(5f * Frame, r.Pos.Z, 4);
    }

    // ------------------------------------------------------------------ the booster

    [Fact]
    public void TheBoosterSpeedsUpDrainsTheBarAndShowsItsIndicator()
    {
        var r = new Rig();
        r.Step(2);
        r.fly.BoostUp();
        Assert.True(r.up.ActiveSelf);
        r.Step();
        Assert.Equal(10f, r.fly.SpeedPlayer);
        Assert.Equal(65f, r.fly.PlayerRotation);
        Assert.Same(r.run, r.fly.CurrentAnim);
        Assert.Equal(Color.Yellow, r.boosterImage.color);
        // Read after the first boosted frame, so exactly 100 drains lie between the two readings.
        float f0 = r.bar.fillAmount;
        r.Step(100);
        Assert.Equal(f0 - 100 * MyEagelController.BoostDrain, r.bar.fillAmount, 4);

        // Now 1 + 100 + 150 = 251 frames, about 4.2 s, after the press: the indicator has gone but
        // the booster still runs, so the button offers walking.
        r.StepFor(2.5f);
        Assert.False(r.up.ActiveSelf);
        Assert.Same(r.walksp, r.boosterImage.sprite);
        Assert.False(r.down.ActiveSelf);
    }

    [Fact]
    public void AFullBarLasts2500FramesThenTheBoosterEndsByItselfAndTheBarRefillsIn1000()
    {
        var r = new Rig();
        r.Step();
        r.fly.BoostUp();
        int frames = 0;
        // The cap of 3000 ends the loop if the booster never stops, and the range check below then
        // fails.
        while (r.fly.isSpeedUp && frames < 3000)
        {
            r.Step();
            frames++;
        }
        // One frame of slack either way allows for rounding in thousands of small float
        // subtractions.
        Assert.InRange(frames, 2499, 2501);
        // The end comes in the same frame as the last drain: the bump, then the first refill.
        Assert.Equal(MyEagelController.BoostEmptyBump + MyEagelController.BoostRefill, r.bar.fillAmount, 5);
        Assert.Equal(5f, r.fly.SpeedPlayer);
        Assert.Equal(85f, r.fly.PlayerRotation);
        Assert.Equal(Color.White, r.boosterImage.color);
        // The automatic end shows no indicator, and the button offers the booster again.
        Assert.False(r.down.ActiveSelf);
        Assert.Same(r.runsp, r.boosterImage.sprite);

        int refill = 0;
        while (r.bar.fillAmount < 1f && refill < 2000)
        {
            r.Step();
            refill++;
        }
        // Counting starts with the bump and one refill already in the bar, so slightly fewer than
        // 1000 frames can be enough.
        Assert.InRange(refill, 997, 1000);
    }

    [Fact]
    public void SwitchingTheBoosterOnWithAnEmptyBarEndsItAfterOneFrame()
    {
        var r = new Rig();
        r.Step();
        // Emptied by hand after the settling frame; the press is still accepted, and the next
        // frame finds nothing left to drain.
        r.bar.fillAmount = 0f;
        r.fly.BoostUp();
        r.Step();
        Assert.False(r.fly.isSpeedUp);
        Assert.Equal(5f, r.fly.SpeedPlayer);
    }

    /// <summary>
    /// Two timed indicators overlap here. The one for switching on runs out after the booster is
    /// already off, and its end must not put the walking sprite back on the button.
    /// </summary>
    [Fact]
    public void AfterAQuickOnAndOffTheButtonShowsTheBoosterOff()
    {
        var r = new Rig();
        r.Step();
        r.fly.BoostUp();
        r.StepFor(1f);
        r.fly.BoostUp();
        Assert.True(r.down.ActiveSelf);
        r.StepFor(1.6f); // the on-indicator's time is up
        Assert.False(r.fly.isSpeedUp);
        Assert.Same(r.runsp, r.boosterImage.sprite);
        // The off-indicator gets 2.6 s in total, 1.6 + 1, before it must be hidden.
        r.StepFor(1f);
        Assert.False(r.down.ActiveSelf);
        Assert.Same(r.runsp, r.boosterImage.sprite);
    }

    // ------------------------------------------------------------------ attacks

    [Fact]
    public void AnAttackLoosesTheChosenTemplate03SecondsInAndHoldsTheCreatureStill()
    {
        var r = new Rig();
        r.Step(2);
        // The stick is pushed forward before the attack, so standing still can only be the
        // attack's doing.
        r.world.Input.SetVirtualAxis("Vertical", 1f);
        r.fly.meleeIndex(1);
        double t0 = r.world.Time.GameTime;
        var at = r.Pos;
        r.fly.Attack1Func();
        Assert.True(r.fly.isAttacking1);
        r.fly.Attack2Func(); // refused: attack 1 plays
        Assert.False(r.fly.isAttacking2);

        // 17 frames are 0.283 s, just short of the 0.3 s release; the 2 frames that follow bring
        // it to 0.317 s.
        r.StepFor(0.28f);
        Assert.Empty(r.spawned.copies);
        r.StepFor(0.04f);
        var hit = Assert.Single(r.spawned.copies);
        Assert.Equal("StingB", hit.name);
        // The release falls on a frame boundary, so it may come up to one frame after 0.3 s; the
        // 1e-3 absorbs rounding.
        Assert.InRange(hit.time - t0, 0.3 - 1e-3, 0.3 + Frame + 1e-3);
        Assert.True(Vector3.Distance(r.point.Position, hit.obj.Transform.Position) < 1e-4f);
        var carrier = hit.obj.GetComponent<BulletStatusC>()!;
        Assert.Equal("Player", carrier.shooterTag);
        Assert.Same(r.go, carrier.shooter);
        // This is the rig's str of 12, not its matk of 4.
        Assert.Equal(12, carrier.playerAttack);

        // No flight for the rest of the clip (0.8 s), then it flies on.
        r.StepFor(0.45f);
        Assert.True(r.fly.isAttacking1);
        Assert.Equal(at, r.Pos);
        r.StepFor(0.1f);
        Assert.False(r.fly.isAttacking1);
        r.Step(3);
        Assert.True(r.Pos.Z > at.Z);
    }

    [Fact]
    public void TheWebButtonCoolsDownFor500FramesAfterTheWebAttack()
    {
        var r = new Rig();
        r.Step();
        r.web.Click();
        Assert.True(r.fly.isAttacking2);
        // 49 frames, 0.817 s, just outlast the 0.8 s clip. The cooldown flag isAttacked is up by
        // then.
        r.StepFor(0.82f);
        Assert.False(r.fly.isAttacking2);
        Assert.True(r.fly.isAttacked);
        Assert.Single(r.spawned.copies);
        r.Step();
        Assert.False(r.web.interactable);
        Assert.False(r.webImage.raycastTarget);
        Assert.True(r.webImage.fillAmount < 1f);

        // A press while it cools does nothing.
        r.web.Click();
        Assert.False(r.fly.isAttacking2);

        // Starts at 1 because the step before the button checks already belonged to the cooldown.
        int frames = 1;
        while (r.fly.isAttacked && frames < 1000)
        {
            r.Step();
            frames++;
        }
        Assert.InRange(frames, 499, 501);
        Assert.Equal(1f, r.webImage.fillAmount);
        Assert.True(r.web.interactable);
        Assert.True(r.webImage.raycastTarget);
        // A fresh press works again, which shows that the cooldown blocks the attack only for a
        // time.
        r.web.Click();
        Assert.True(r.fly.isAttacking2);
    }

    [Theory]
    [InlineData(0, 2)]   // empty list
    [InlineData(2, 5)]   // past the end
    [InlineData(2, -1)]
    [InlineData(1, 0)]   // an empty slot
    public void AnAttackWithoutATemplateToLooseLogsAndSpawnsNothing(int templates, int index)
    {
        var r = new Rig(fly =>
        {
            // Zero gives an empty list and one gives a single null slot; any other count keeps the
            // rig's two templates, for the indexes out of range.
            fly.melee = templates switch { 0 => [], 1 => [null], _ => fly.melee };
        });
        r.Step();
        r.fly.meleeIndex(index);
        r.fly.Attack1Func();
        // One second outlasts the 0.8 s clip, so the attack must also end normally although
        // nothing was spawned.
        r.StepFor(1f);
        Assert.Empty(r.spawned.copies);
        Assert.Contains(r.world.Log.Lines, l => l.Contains("attack template"));
        Assert.False(r.fly.isAttacking1);
    }

    [Fact]
    public void TheFirstCreatureIsTheSingleInstanceUntilItIsGone()
    {
        var r = new Rig();
        Assert.Same(r.fly, MyEagelController.ins);
        var second = r.world.CreateObject("Second").AddComponent<MyEagelController>();
        // A later creature does not take over while the first one lives.
        Assert.Same(r.fly, MyEagelController.ins);
        r.world.Destroy(r.go);
        r.Step();
        // The second creature is still alive here, yet it does not move up: the place stays empty
        // until a new creature is created.
        Assert.Null(MyEagelController.ins);
        var third = r.world.CreateObject("Third").AddComponent<MyEagelController>();
        Assert.Same(third, MyEagelController.ins);
        Assert.NotSame(second, MyEagelController.ins);
    }
}
