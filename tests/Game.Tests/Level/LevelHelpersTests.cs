/*
 * Checks small level components one by one: the ending at a captive ally, the guide that waits,
 * level buttons, the health slider, a turning prop, edible things in reach and delayed start
 * actions. Each test makes its own world, sets up the objects it needs, advances in frames of a
 * sixtieth of a second and then reads public state. Only the ally tests need a whole LevelScene,
 * which Rescue prepares; the others work in a bare World.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Level;

namespace Silkfang.Game.Tests.Level;

/// <summary>Stands in for the waypoint patrol the guide holds back.</summary>
public sealed class FakePatrol : Component, IGuidePatrol
{
    /// <summary>
    /// The guide overwrites this with 2 or 0, so 0.5 reveals a frame in which it wrote nothing.
    /// </summary>
    public float idleDuration { get; set; } = 0.5f;
}

public class LevelHelpersTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Holds what the ally tests inspect. The world is made first, so the same one can be handed to
    /// LevelScene.
    /// </summary>
    sealed class AllyEnding
    {
        public World world = new();
        public LevelScene scene = null!;
        public AllyDist ally = null!;
        public GameObject mainCam = null!, allyCam = null!, sparkles = null!, captive = null!;
    }

    /// <summary>
    /// Builds a level whose ending waits at a captive 40 units along z. With a StopDist of 3, a
    /// hero on that axis sets it off once past z = 37.
    /// </summary>
    static AllyEnding Rescue()
    {
        var e = new AllyEnding();
        // The callback runs before Build returns, while e.scene is still null, so it has to work
        // through its own parameter s.
        e.scene = new LevelScene(e.world).Build(argument: "2", extra: s =>
        {
            e.mainCam = s.world.CreateObject("FollowCam");
            // This camera is never assigned to AllyDist; the test checks that the component found
            // it by itself.
            e.mainCam.Tag = "MainCamera";
            e.allyCam = s.world.CreateObject("AllyCam");
            e.allyCam.SetActive(false);
            e.sparkles = s.world.CreateObject("RescueSparkles");
            e.sparkles.SetActive(false);
            e.captive = s.world.CreateObject("CaptiveSpider");
            e.captive.Transform.Position = new Vector3(0, 0, 40);
            e.ally = s.world.CreateObject("Ending").AddComponent<AllyDist>();
            e.ally.Spider = s.hero.Transform;
            e.ally.Ally_Spider = e.captive.Transform;
            e.ally.StopDist = 3f;
            e.ally.AllyCamera = e.allyCam;
            e.ally.AllyParticales = e.sparkles;
        });
        return e;
    }

    /// <summary>
    /// Walks the ending along its timeline, counted from the frame the hero arrives. The cameras
    /// swap between 1.45 and 1.55 seconds, the sparkles show by 3.05, the banner is hidden by 6.55
    /// and the success panel is up by 9.05. The Run calls add up, so changing one shifts all the
    /// later checks.
    /// </summary>
    [Fact]
    public void Reaching_the_ally_plays_the_ending_and_banks_only_the_level_bonus()
    {
        var e = Rescue();
        var s = e.scene;
        s.Step();
        Assert.Same(e.mainCam, e.ally._MainCam);
        s.hero.Transform.Position = new Vector3(0, 0, 37f); // exactly StopDist: not yet
        s.Step();
        Assert.False(e.ally.istopDist);
        // The distance is now 2.99, the first value tried that is below StopDist.
        s.hero.Transform.Position = new Vector3(0, 0, 37.01f);
        s.Step();
        Assert.True(e.ally.istopDist);

        s.Run(1.45);
        Assert.True(e.mainCam.ActiveSelf);
        s.Run(0.1);
        Assert.False(e.mainCam.ActiveSelf);
        Assert.True(e.allyCam.ActiveSelf);
        Assert.False(e.sparkles.ActiveSelf);
        s.Run(1.5);
        Assert.True(e.sparkles.ActiveSelf);
        Assert.Equal(0, s.ads.Count("HideBanner"));
        s.Run(3.5);
        Assert.Equal(1, s.ads.Count("HideBanner"));
        Assert.False(s.success.ActiveSelf);
        s.Run(2.5);
        Assert.True(s.success.ActiveSelf);
        // Build was given no target, so the scene has no kill counter and the 100 is the level
        // bonus alone.
        Assert.Equal(100, s.world.Store.GetInt("TotalScore"));
        // Leaving and coming back does not start the ending twice.
        s.hero.Transform.Position = Vector3.Zero; s.Step();
        // One unit from the captive is well within reach, and ten seconds outlast the whole
        // sequence, so a second ending would have had time to bank another 100.
        s.hero.Transform.Position = new Vector3(0, 0, 39); s.Run(10);
        Assert.Equal(100, s.world.Store.GetInt("TotalScore"));
    }

    [Fact]
    public void Ally_ending_skips_its_frames_while_the_hero_is_gone()
    {
        var e = Rescue();
        var s = e.scene;
        s.Step();
        // Kept from a frame with a living hero, to compare with the value after the death.
        float dist = e.ally.Dist;
        s.hero.health = 0;
        s.hero.Death();
        s.Step();
        s.Run(1);
        Assert.Equal(dist, e.ally.Dist);
        // A hero who is gone must not count as one who has arrived.
        Assert.False(e.ally.istopDist);
    }

    /// <summary>
    /// Above 25 the guide switches its patrol off and sets the idle time to 2; below 25 it switches
    /// it on and sets 0. At exactly 25 it does neither, which is why that distance appears twice:
    /// enabled stays enabled, disabled stays disabled, and the idle time keeps its 0.5.
    /// </summary>
    [Theory]
    // distance, patrol enabled before, expected enabled, expected idle
    [InlineData(26f, true, false, 2f)]
    [InlineData(24f, false, true, 0f)]
    [InlineData(25f, true, true, 0.5f)]
    [InlineData(25f, false, false, 0.5f)]
    public void Guide_waits_for_a_hero_more_than_25_units_behind(float distance, bool enabledBefore, bool enabled, float idle)
    {
        var world = new World();
        GameObject hero;
        PlayerAhead guide;
        FakePatrol patrol;
        using (world.Batch())
        {
            hero = world.CreateObject("Hero");
            hero.Tag = "Player";
            var firefly = world.CreateObject("Firefly");
            patrol = firefly.AddComponent<FakePatrol>();
            guide = firefly.AddComponent<PlayerAhead>();
        }
        // Lets the components start while hero and guide share one spot. A distance of 0 counts as
        // near and can alter the patrol, so the test sets its own values only after this frame.
        world.Step(Frame);
        patrol.Enabled = enabledBefore;
        patrol.idleDuration = 0.5f;
        // The firefly stays at the origin, so the z coordinate is the distance itself.
        hero.Transform.Position = new Vector3(0, 0, distance);
        world.Step(Frame);
        Assert.Equal(distance, guide.Dist);
        Assert.Equal(enabled, patrol.Enabled);
        Assert.Equal(idle, patrol.idleDuration);
        // The hero gone: the guide stops measuring and leaves its patrol alone.
        world.Destroy(hero);
        // Two frames, so that one runs without the hero even if the destroy takes effect at the
        // end of the first.
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(enabled, patrol.Enabled);
    }

    /// <summary>
    /// An absent "Active" behaves as 0, so index 0 unlocks and index 1 does not. The last case
    /// shows that a mismatch does not lock anything: 2 against 1 leaves a button authored as
    /// interactable the way it was.
    /// </summary>
    [Theory]
    // stored "Active" (null = absent), MyIndex, authored interactable, expected
    [InlineData(null, 0, false, true)]
    [InlineData(null, 1, false, false)]
    [InlineData(2, 2, false, true)]
    [InlineData(2, 1, true, true)]
    public void Level_select_button_unlocks_when_active_matches_its_index(int? active, int myIndex, bool authored, bool expected)
    {
        var world = new World();
        // Stored before the button exists, so the value is there when LevelSelection first reads
        // it.
        if (active is int a) world.Store.SetInt("Active", a);
        UiButton button;
        using (world.Batch())
        {
            var go = world.CreateObject("Level button");
            button = go.AddComponent<UiButton>();
            button.interactable = authored;
            go.AddComponent<LevelSelection>().MyIndex = myIndex;
        }
        world.Step(Frame);
        Assert.Equal(expected, button.interactable);
    }

    [Fact]
    public void Health_slider_starts_at_health_over_max_then_follows_health_over_100()
    {
        var world = new World();
        StatusC status;
        UiSlider slider;
        using (world.Batch())
        {
            slider = world.CreateObject("Slider").AddComponent<UiSlider>();
            var hero = world.CreateObject("Hero");
            status = hero.AddComponent<StatusC>();
            status.maxHealth = 200f;
            status.health = 50;
            hero.AddComponent<PlayerFunctions>().sl = slider;
        }
        world.Step(0f); // first enable, before the first update runs
        Assert.Equal(0.5f, slider.value);
        world.Step(Frame);
        Assert.Equal(0.5f, slider.value);
        // A health of 37 has to show as 0.37, so the running slider divides by a fixed 100;
        // dividing by the 200 set above would give 0.185.
        status.health = 37;
        world.Step(Frame);
        Assert.Equal(0.37f, slider.value);
    }

    /// <summary>
    /// 120 frames of a sixtieth make two seconds, and two seconds at five degrees each make 10.
    /// Comparing to two decimals leaves room for rounding over that many additions.
    /// </summary>
    [Fact]
    public void Ground_prop_turns_five_degrees_per_second_of_game_time()
    {
        var world = new World();
        var prop = world.CreateObject("Mushroom").AddComponent<GroundRotate>();
        world.Time.TimeScale = 1f;
        for (int i = 0; i < 120; i++) world.Step(Frame);
        Assert.Equal(10f, prop.Transform.EulerAngles.Y, 2);
        // With game time stopped, a further frame must add no turn.
        world.Time.TimeScale = 0f;
        world.Step(Frame);
        Assert.Equal(10f, prop.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Something_edible_in_reach_is_noted_in_the_log_and_nothing_else()
    {
        var world = new World();
        GameObject fly;
        StatusC status;
        using (world.Batch())
        {
            var hero = world.CreateObject("Hero");
            status = hero.AddComponent<StatusC>();
            hero.AddComponent<SphereCollider>().isTrigger = true;
            hero.AddComponent<PlayerFunctions>();
            fly = world.CreateObject("Fly");
            fly.Tag = "EatUp";
            fly.Transform.Position = new Vector3(5, 0, 0);
            fly.AddComponent<SphereCollider>().radius = 0.2f;
            var pebble = world.CreateObject("Pebble");
            // The untagged pebble lies near the hero from the start, so the first log check shows
            // that closeness alone is not enough without the "EatUp" tag.
            pebble.Transform.Position = new Vector3(0.3f, 0, 0);
            pebble.AddComponent<SphereCollider>().radius = 0.2f;
        }
        for (int i = 0; i < 3; i++) world.Step(Frame);
        Assert.DoesNotContain("EatAble", world.Log.Lines);
        fly.Transform.Position = new Vector3(0.4f, 0, 0);
        for (int i = 0; i < 3; i++) world.Step(Frame);
        // One line after three frames in reach: the note is made on entering, not on every frame
        // of contact.
        Assert.Single(world.Log.Lines, l => l == "EatAble");
        fly.Transform.Position = new Vector3(5, 0, 0);
        for (int i = 0; i < 3; i++) world.Step(Frame);
        Assert.Single(world.Log.Lines, l => l == "Exit EatAble");
        // Health still at its starting 100 and a fly that still exists show that nothing was
        // eaten.
        Assert.Equal(100, status.health);
        Assert.False(fly.IsDestroyed);
    }

    [Fact]
    public void Start_actions_run_once_after_the_delay()
    {
        var world = new World();
        GameObject hint;
        using (world.Batch())
        {
            hint = world.CreateObject("Hint_0");
            hint.SetActive(false);
            var lm = world.CreateObject("Counter").AddComponent<LevelManager>();
            lm.TotalTargets = 3;
            lm.TimeDelayEvent = 2f;
            lm.StartFunc.Add(UiAction.SetActive(hint, true));
        }
        // The checks at 1.95 and 2.05 seconds bracket the two-second delay without depending on
        // the exact frame.
        double end = 1.95;
        while (world.Time.GameTime < end) world.Step(Frame);
        Assert.False(hint.ActiveSelf);
        while (world.Time.GameTime < 2.05) world.Step(Frame);
        Assert.True(hint.ActiveSelf);
        // Hidden again by hand, so an action that ran a second time before the tenth second would
        // show up as an active hint.
        hint.SetActive(false);
        while (world.Time.GameTime < 10) world.Step(Frame);
        Assert.False(hint.ActiveSelf);
    }
}
