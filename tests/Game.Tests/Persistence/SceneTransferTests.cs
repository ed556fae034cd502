/*
 * Plays scene travel, death and retry in a simulated world and checks what is left in the hero,
 * the store, the log and the drawn panel. Each test makes its own TravelRun on TransferA, moves or
 * kills the hero, steps frames, and only then asserts, because the effects show up in the frames
 * after the call. A killed hero leads to one GameOverC, which is looked up after at least one step
 * and then either called directly (LoadData, QuitGame) or pressed through the simulated input,
 * which works only once the panel is armed. GlobalConditionC.freezePlayer and
 * SpawnPlayerC.onLoadGame are static, so they are reached through their types and not through the
 * run.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Hud;
using Silkfang.Game.Persistence;
using Silkfang.Game.Skills;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Persistence;

/// <summary>Stands in for a mount: counts the messages a teleporter or a load sends it, and sets its rider down.</summary>
public sealed class MountProbe : Component
{
    /// <summary>
    /// Counted rather than flagged, so a message sent twice fails the test just as a missing one
    /// does.
    /// </summary>
    public int destroySelf, deactivate;
    public void DestroySelf() => destroySelf++;

    /// <summary>
    /// Does the part of a real mount that the teleporter depends on: every StatusC below this
    /// object loses its parent, and the freeze that riding put on the player is lifted.
    /// </summary>
    public void Deactivate()
    {
        deactivate++;
        foreach (var rider in GameObject.GetComponentsInChildren<StatusC>()) rider.Transform.SetParent(null, true);
        GlobalConditionC.freezePlayer = false;
    }
}

public sealed class SceneTransferTests
{
    /// <summary>
    /// Looks the object up at the moment of the call, so the name has to be in the scene loaded by
    /// then: "FromA" is asked for only after the hero has reached TransferB.
    /// </summary>
    static Vector3 On(TravelRun r, string name) => r.Object(name).Transform.Position;

    [Fact]
    public void A_scene_started_without_a_hero_spawns_one_at_its_spawn_point_and_makes_it_the_checkpoint()
    {
        // The test places no hero and saves nothing itself, so the hero, the checkpoint and the
        // Temp keys below can only come from the scene's start.
        var r = new TravelRun("TransferA");
        var spot = r.Object("PlayerSpawnPointC").Transform;
        Assert.Equal(spot.Position, r.Hero.Transform.Position);
        Assert.Equal(spot.Position, SaveKeys.Checkpoint(r.world.Store));
        Assert.Same(r.Hero.Transform, r.world.FindWithTag("MainCamera")!.GetComponent<Silkfang.Game.Movement.ARPGcameraC>()!.target);
        Assert.True(r.world.Input.PointerLocked);
        // The new hero's carry-over record is written at once, so a death before any save retries this hero.
        Assert.Equal(r.Status.level, r.world.Store.GetInt("TempPlayerLevel"));
        Assert.Equal("Spider", r.world.Store.GetString("TempName"));
    }

    [Fact]
    public void A_teleporter_carries_the_hero_with_its_camera_to_the_named_spawn_point_of_the_next_scene()
    {
        var r = new TravelRun("TransferA");
        // Held from before the trip, so the Same check after it proves that this very object
        // travelled and not that the next scene has a camera of its own.
        var camera = r.world.FindWithTag("MainCamera");
        // Set on the live bag alone. Finding 77 in TempCash after the trip shows that travelling
        // writes the carry-over record as well as keeping the hero.
        r.Bag.cash = 77;
        r.Walk(On(r, "GateToGarden"));
        Assert.Equal("TransferB", r.Scene);
        Assert.Equal(On(r, "FromA"), r.Hero.Transform.Position);
        Assert.Equal("FromA", r.Status.spawnPointName);
        Assert.Same(camera, r.world.FindWithTag("MainCamera"));
        Assert.Equal(77, r.Bag.cash);
        Assert.Equal(On(r, "FromA"), SaveKeys.Checkpoint(r.world.Store));
        Assert.Equal(77, r.world.Store.GetInt("TempCash"));

        // The way back enters a scene that was built once before, which is where a second set of
        // windows would appear if the carried ones were not recognised.
        r.Walk(On(r, "GateToHollow"));
        Assert.Equal("TransferA", r.Scene);
        Assert.Equal(On(r, "FromB"), r.Hero.Transform.Position);
        Assert.Single(r.All<UiMasterC>());
        Assert.Single(r.All<HealthBarCanvasC>());
    }

    /// <summary>
    /// The last column follows from the first three: an enemy is refused even where mounts may
    /// enter, a hero on foot passes even where they may not, and a rider passes only where
    /// allowMountEnter is true.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Enterers => new()
    {
        // who enters, riding, allowMountEnter, goes through
        { "Enemy", false, true, false },
        { "Player", false, false, true },
        { "Player", true, false, false },
        { "Player", true, true, true },
    };

    [Theory]
    [MemberData(nameof(Enterers))]
    public void A_teleporter_takes_only_the_hero_and_a_rider_only_where_mounts_may_enter(string tag, bool riding, bool allowMountEnter, bool goes)
    {
        var r = new TravelRun("TransferA");
        var gate = r.Object("GateToGarden");
        gate.GetComponent<TeleporterC>()!.allowMountEnter = allowMountEnter;
        // The steed exists in every row, ridden or not. In the on-foot row it must still get
        // DestroySelf once but no Deactivate, so the first message goes to the mount and the
        // second depends on a rider.
        var mount = r.world.CreateObject("Steed");
        mount.Tag = "Mount";
        var probe = mount.AddComponent<MountProbe>();
        if (riding)
        {
            // Moved under the hero before the parenting, so the two stand at one spot and reach
            // the gate together when the root is moved.
            mount.Transform.Position = r.Hero.Transform.Position;
            r.Hero.Transform.SetParent(mount.Transform, true);
            GlobalConditionC.freezePlayer = true;
        }
        if (tag == "Enemy")
        {
            var beetle = r.world.CreateObject("Beetle");
            beetle.Tag = "Enemy";
            beetle.AddComponent<SphereCollider>().radius = 0.5f;
            // With a radius of 0.5 and its centre raised by 0.5, the sphere spans from the gate's
            // own height to 1 above it, so it lies over the gate and is refused for its tag, not
            // for missing it.
            beetle.Transform.Position = gate.Transform.Position + new Vector3(0, 0.5f, 0);
            r.Step(3);
        }
        else
        {
            // Root is the steed for a rider and the hero itself on foot, so this one line serves
            // both cases.
            r.Hero.Transform.Root.Position = gate.Transform.Position;
            r.Step(3);
        }
        Assert.Equal(goes ? "TransferB" : "TransferA", r.Scene);
        Assert.Equal(goes ? 1 : 0, probe.destroySelf);
        // A rider is set down first, so it arrives on foot.
        Assert.Equal(goes && riding ? 1 : 0, probe.deactivate);
        if (goes) Assert.Null(r.Hero.Transform.Parent);
    }

    [Fact]
    public void A_teleporter_or_quit_naming_a_scene_the_game_lacks_logs_and_stays()
    {
        var r = new TravelRun("TransferA");
        var gate = r.Object("GateToGarden").GetComponent<TeleporterC>()!;
        gate.teleportToMap = "Nowhere";
        r.Walk(gate.Transform.Position);
        Assert.Equal("TransferA", r.Scene);
        // Still empty, so the missing scene is noticed before the hero is given a spawn point to
        // arrive at.
        Assert.Equal("", r.Status.spawnPointName);
        Assert.Contains("Teleporter \"GateToGarden\" leads to scene \"Nowhere\", which the game does not have; it stays shut", r.world.Log.Lines);

        // The second half checks the same rule for the panel. QuitGame is called directly, so the
        // delay and the arming play no part.
        r.Status.Death();
        r.Step();
        var over = r.All<GameOverC>().Single();
        over.titleScene = "Nowhere";
        over.QuitGame();
        r.Step();
        Assert.Equal("TransferA", r.Scene);
        // A quit that succeeds leaves no object tagged MainCamera, so finding one here shows that
        // the refused quit had not begun to clear up.
        Assert.NotNull(r.world.FindWithTag("MainCamera"));
        Assert.Contains("Quit Game: the game has no scene \"Nowhere\"; the panel stays", r.world.Log.Lines);
    }

    [Fact]
    public void A_carried_hero_stays_where_it_came_in_when_no_spawn_point_has_its_name_or_a_game_is_being_loaded()
    {
        var r = new TravelRun("TransferA");
        // A place of the test's own choosing, so an arrival that moved the hero to a spawn point
        // would show.
        var from = new Vector3(3, 0.05f, 3);
        r.Hero.Transform.Position = from;
        r.Status.spawnPointName = "Nowhere";
        r.world.Scenes.Load("TransferB");
        r.Step(2);
        Assert.Equal(from, r.Hero.Transform.Position);
        Assert.Equal(from, SaveKeys.Checkpoint(r.world.Store));
        Assert.Contains("No spawn point named \"Nowhere\" in scene \"TransferB\"; the hero stays where it came in", r.world.Log.Lines);

        r.Status.spawnPointName = "FromA";
        // The arrival uses this static flag up: the hero is left where it is, and the flag must be
        // false again afterwards or the next ordinary trip would skip its spawn point too.
        SpawnPlayerC.onLoadGame = true;
        r.world.Scenes.Load("TransferA");
        r.Step(2);
        Assert.Equal(from, r.Hero.Transform.Position);
        Assert.False(SpawnPlayerC.onLoadGame);
    }

    [Fact]
    public void A_scene_with_a_second_main_camera_keeps_only_the_carried_one()
    {
        var r = new TravelRun("TransferA");
        var carried = r.world.FindWithTag("MainCamera");
        // Fetched before Register replaces it, so the lambda below runs the scene's own builder
        // first and then adds the rival camera.
        var build = r.world.Scenes.Builder("TransferB")!;
        r.world.Scenes.Register("TransferB", w =>
        {
            build(w);
            var own = w.CreateObject("Scene camera");
            own.Tag = "MainCamera";
            own.AddComponent<Camera>();
        });
        r.Walk(On(r, "GateToGarden"));
        Assert.Equal("TransferB", r.Scene);
        // Compares the whole list, so both a surviving second camera and the wrong survivor fail.
        Assert.Equal([carried!], r.world.FindAllWithTag("MainCamera"));
    }

    [Fact]
    public void Passing_two_checkpoints_in_order_makes_the_retry_start_just_above_the_second()
    {
        var r = new TravelRun("TransferA");
        var first = r.Object("Checkpoint");
        var second = r.world.Instantiate(first, new Vector3(8, 0, -12), Quaternion.Identity);
        r.Walk(first.Transform.Position);
        // Counted after the first checkpoint. "Saved" as the last line could be left over from
        // that one; a higher count shows the log grew on the second walk.
        var lines = r.world.Log.Lines.Count;
        Assert.Equal(10, r.world.Store.GetInt("PreviousSave"));
        Assert.Equal(first.Transform.Position, SaveKeys.Checkpoint(r.world.Store));
        r.Walk(second.Transform.Position);
        Assert.Equal("Saved", r.world.Log.Lines[^1]);
        Assert.True(r.world.Log.Lines.Count > lines);
        Assert.Same(r.Hero, second.GetComponent<CheckPointC>()!.player);

        r.Status.Death();
        r.Step();
        var over = r.All<GameOverC>().Single();
        over.LoadData();
        // The retry point is the second checkpoint raised by RetryLift, while the facing is taken
        // from the panel object's own rotation.
        Assert.Equal(second.Transform.Position + new Vector3(0, GameOverC.RetryLift, 0), r.Hero.Transform.Position);
        Assert.Equal(over.Transform.Rotation, r.Hero.Transform.Rotation);
    }

    [Fact]
    public void The_game_over_panel_shows_after_its_delay_with_retry_and_quit()
    {
        var r = new TravelRun("TransferA");
        r.Status.Death();
        r.Step();
        var over = r.All<GameOverC>().Single();
        Assert.Null(r.HeroOrNull);
        // Brackets the delay from both sides: nothing is drawn after 2.9 seconds' worth of frames,
        // and the panel is there 12 frames later.
        r.Step((int)(2.9f / TravelRun.Frame));
        Assert.False(over.menu);
        Assert.DoesNotContain(r.world.Gui.Commands, c => c.text == "Game Over");
        r.Step(12);
        Assert.True(over.menu);
        Assert.False(r.world.Input.PointerLocked);
        var gui = r.world.Gui.Commands;
        Assert.Contains(gui, c => c.kind == GuiCommandKind.Box && c.text == "Game Over" && c.rect == GameOverC.BoxRect(1280, 720));
        Assert.Contains(gui, c => c.kind == GuiCommandKind.Button && c.text == "Retry" && c.rect == GameOverC.RetryRect(1280, 720));
        Assert.Contains(gui, c => c.kind == GuiCommandKind.Button && c.text == "Quit Game" && c.rect == GameOverC.QuitRect(1280, 720));

        // A click before this point would be ignored, so the wait has to come first.
        Assert.True(r.StepUntil(() => over.Armed, 1f));
        r.Click(GameOverC.QuitRect(1280, 720));
        Assert.Equal("TransferTitle", r.Scene);
        Assert.Null(r.world.FindWithTag("MainCamera"));
    }

    /// <summary>How a player still fighting meets the panel: the pointer freed onto "Quit Game" or "Retry".</summary>
    public static TheoryData<string> StrayPresses => new() { "held click", "hammered clicks", "hammered keys" };

    [Theory]
    [MemberData(nameof(StrayPresses))]
    public void The_game_over_panel_takes_no_press_until_it_is_armed(string press)
    {
        var r = new TravelRun("TransferA");
        var quit = GameOverC.QuitRect(1280, 720);
        // The pointer rests on "Quit Game" before the hero dies, so a single press let through too
        // early would change the scene.
        r.input.MovePointer(quit.center);
        if (press == "held click") r.input.Hold("mouse 0");
        r.Status.Death();
        r.Step();
        var over = r.All<GameOverC>().Single();
        Assert.True(r.StepUntil(() => over.menu, 4f));
        double shown = r.world.Time.UnscaledTime;
        // Presses go on for a third of a second after the panel shows (held ones past the arming).
        for (int i = 0; r.world.Time.UnscaledTime - shown < 0.7f; i++)
        {
            // Strays fall on every sixth frame within the first 0.34 seconds. For the keys, i = 0
            // and 12 tap escape and i = 6 taps return, so both quitting and retrying are tempted;
            // the scene check catches the one and the absent hero the other.
            bool straying = i % 6 == 0 && r.world.Time.UnscaledTime - shown < 0.34f;
            if (press == "hammered clicks" && straying) r.input.Click(quit.center.X, quit.center.Y);
            if (press == "hammered keys" && straying) r.input.Tap(i % 12 == 0 ? "escape" : "return");
            r.Step();
            Assert.Equal("TransferA", r.Scene);
            Assert.Null(r.HeroOrNull);
        }
        Assert.True(over.Armed);
        Assert.Contains(r.world.Gui.Commands, c => c.kind == GuiCommandKind.Button && c.text == "Quit Game" && c.enabled);

        // A press begun once armed chooses.
        r.input.Release("mouse 0");
        // The release is stepped by itself, so the click that follows is a new press and not the
        // tail of the held one.
        r.Step();
        r.Click(quit);
        Assert.Equal("TransferTitle", r.Scene);
    }

    [Fact]
    public void Retry_rebuilds_the_hero_from_its_carry_over_record_with_full_health_and_leaves_the_story_as_it_is()
    {
        var r = new TravelRun("TransferA");
        HeroKit.Dress(r);
        var g = StoryGlobals.For(r.world);
        g.globalInt[9] = 5;
        // Described before the save, then level and cash are changed after it. A retry that used
        // the dying hero's values instead of the record would give level 30 and cash 1.
        string carried = HeroKit.Describe(r);
        r.Status.SaveData();
        r.Status.level = 30;
        r.Bag.cash = 1;
        r.Status.Death();
        r.Step((int)((3.2f + GameOverC.ArmSeconds) / TravelRun.Frame));
        r.Click(GameOverC.RetryRect(1280, 720));

        Assert.Empty(r.All<GameOverC>());
        Assert.Equal(carried, HeroKit.Describe(r));
        Assert.Equal(180, r.Status.health);
        Assert.Equal(140, r.Status.mana);
        Assert.Equal(5, g.globalInt[9]);
        Assert.True(r.world.Input.PointerLocked);
        Assert.Same(r.Hero.Transform, r.world.FindWithTag("MainCamera")!.GetComponent<Silkfang.Game.Movement.ARPGcameraC>()!.target);
        Assert.Equal("TransferA", r.Scene);
    }

    [Fact]
    public void Retry_with_no_carry_over_record_keeps_the_templates_values_and_with_a_hero_present_only_closes()
    {
        var r = new TravelRun("TransferA");
        // Without these three keys the store counts as holding no carry-over record, which the log
        // line below confirms.
        foreach (var key in new[] { "TempPlayerLevel", "TempPlayerATK", "TempPlayerMaxHP" }) r.world.Store.DeleteKey(key);
        r.Status.Death();
        r.Step();
        var over = r.All<GameOverC>().Single();
        // Copied before the first LoadData, since that closes the panel it is called on. The copy
        // then plays a second panel that finds a hero already present.
        var spare = r.world.Instantiate(over.GameObject, Vector3.Zero, Quaternion.Identity);
        over.LoadData();
        r.Step(2);
        Assert.Equal((1, 4, 100f, 100), (r.Status.level, r.Status.atk, r.Status.maxHealth, r.Status.health));
        Assert.Contains(r.world.Log.Lines, l => l.StartsWith("No carry-over record to rebuild", StringComparison.Ordinal));

        var hero = r.Hero;
        spare.GetComponent<GameOverC>()!.LoadData();
        r.Step();
        Assert.True(spare.IsDestroyed);
        Assert.Same(hero, r.Hero);
        Assert.Single(r.world.FindAllWithTag("Player"));
    }

    [Fact]
    public void Five_retries_leave_one_set_of_windows_and_one_camera()
    {
        var r = new TravelRun("TransferA");
        for (int i = 0; i < 5; i++)
        {
            r.Status.Death();
            r.Step(2);
            // Single is a check in itself here: each death must bring exactly one panel, with none
            // left over from the round before.
            r.All<GameOverC>().Single().LoadData();
            r.Step(3);
        }
        Assert.Single(r.All<HealthBarCanvasC>());
        Assert.Single(r.All<StatusWindowCanvasC>());
        Assert.Single(r.All<SkillTreeCanvasC>());
        Assert.Single(r.All<QuestUiCanvasC>());
        Assert.Single(r.world.FindAllWithTag("MainCamera"));
        Assert.Single(r.world.FindAllWithTag("Player"));
    }

    [Fact]
    public void Enter_retries_and_Escape_quits_from_the_panel()
    {
        var r = new TravelRun("TransferA");
        r.Status.Death();
        r.Step((int)((3.2f + GameOverC.ArmSeconds) / TravelRun.Frame));
        // Retry goes first because it brings back a hero who can die again; quitting ends in the
        // title scene. The second panel has to wait out its own delay and arming.
        r.input.Tap("return");
        r.Step(2);
        Assert.NotNull(r.HeroOrNull);
        r.Status.Death();
        r.Step((int)((3.2f + GameOverC.ArmSeconds) / TravelRun.Frame));
        r.input.Tap("escape");
        r.Step(2);
        Assert.Equal("TransferTitle", r.Scene);
    }

    [Fact]
    public void A_hero_rebuilt_facing_where_it_fell_keeps_the_minimap_north_up()
    {
        var r = new TravelRun("TransferA");
        r.Hero.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        r.Status.Death();
        r.Step(2);
        r.All<GameOverC>().Single().LoadData();
        r.Step(3);
        var minimap = r.All<Silkfang.Game.Movement.MinimapCameraC>().Single().Transform.Rotation;
        var northUp = MathX.Euler(new Vector3(90, 0, 0));
        // A quaternion and its negative are the same rotation, hence the Abs. Above 0.9999 means
        // within about 1.6 degrees, whereas a minimap that had turned with the hero's quarter turn
        // would give about 0.71.
        Assert.True(MathF.Abs(Quaternion.Dot(minimap, northUp)) > 0.9999f, minimap.ToString());
    }
}
