/*
 * Loads scenes of the shipped game headless and checks what a player would see of a fight or a
 * talk by reading the state of the world instead of a picture. Each test builds its own
 * ShippedGameRun, so nothing one test moves or kills carries over to another. Input and changes to
 * the world take effect through Step, so a test acts, steps a few frames and only then asserts.
 * The tests of a single talk or portrait look under the Cutscene object, while the test of all
 * speakers reads the dialogue settings of a whole scene.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Movement;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Content;

/// <summary>What a player reads of the adventure's fights and talks: the lock's marker, the monsters' bars, the speaker's face.</summary>
public sealed class AdventureReadTests
{
    [Fact]
    public void In_Bramble_Reach_the_lock_marks_the_beetle_in_view_and_a_hurt_beetle_shows_its_bar()
    {
        var g = new ShippedGameRun(4, AdventureRun.Field);
        g.Step(30);
        var hero = g.Hero;
        var beetle = g.world.FindAllWithTag("Enemy").First(e => e.Name == "Bramble Beetle");
        // The hero is put 4 units from the beetle along z, and the steps before Tab let the world
        // run with that new position before a target is picked.
        hero.Transform.Position = beetle.Transform.Position + new Vector3(0, 0, -4);
        g.Step(3);
        g.input.Tap("tab");
        g.Step(3);
        // The check is by reference, so a lock on another enemy of the same name fails.
        Assert.Same(beetle, hero.GetComponent<TargetLockC>()?.Target);
        var marker = g.world.Find("Lock marker");
        Assert.True(marker is { ActiveInHierarchy: true }, "no lock marker shows");
        Assert.Equal(beetle.Transform.Position, marker!.Transform.Position);

        var status = beetle.GetComponent<StatusC>()!;
        // Health is written directly, with no blow struck, and an odd maximum rounds down, so 75
        // would give 37. The bar is then looked for among the drawing commands, by the name of its
        // texture.
        status.health = (int)(status.maxHealth / 2);
        g.Step(2);
        Assert.Contains(g.world.Gui.Commands, c => c.kind == GuiCommandKind.Texture && c.texture?.Name == "monster bar fill");
    }

    [Fact]
    public void The_opening_shows_Grandmother_Orb_s_face_beside_her_lines_and_its_camera_rests_after()
    {
        var g = new ShippedGameRun(4, AdventureRun.Village);
        var opening = g.world.Find("Opening")!.GetComponent<EventActivator>()!;
        g.Step(30);
        Assert.True(opening.InRun);
        var cutscene = g.world.Find("Cutscene")!.Transform;
        // Children are reached by index, so a part is found even while it is hidden, as the shared
        // portrait must be here. A missing name throws at First.
        GameObject Part(string name) => Enumerable.Range(0, cutscene.ChildCount).Select(i => cutscene.GetChild(i).GameObject).First(o => o.Name == name);
        var portrait = Part("Orb Portrait");
        var cam = portrait.GetComponent<PortraitCamera>()!.camera!;
        Assert.True(portrait.ActiveInHierarchy, "her line shows no portrait");
        Assert.Same(cam.targetTexture, portrait.GetComponent<UiImage>()!.sprite?.texture);
        Assert.True(cam.IsActiveAndEnabled, "the portrait's camera does not draw while her face shows");
        // The village's other speakers keep the shared portrait; hers is her own.
        Assert.False(Part("Portrait").ActiveInHierarchy);
        // The talk stands clear of the shortcut bar under it, its face in its box.
        Rect Screen(GameObject o) => o.GetComponent<UiRect>()!.ScreenRect;
        var box = Screen(Part("DialogueBox"));
        var bar = Screen(g.world.Find("ShortcutBar")!);
        // Screen y grows downward, so the box's lower edge may touch the bar's top but not pass
        // it: a box ending at 560 clears a bar starting at 600.
        Assert.True(box.yMax <= bar.y, $"the talk box {box} runs under the shortcut bar {bar}");
        // This passes when the key line is either not found or inactive; the check at the end of
        // the test demands that it is found and active.
        Assert.False(g.world.Find("KeysLine") is { ActiveInHierarchy: true }, "the key line shows through the talk");
        var face = Screen(portrait);
        Assert.True(face.x >= box.x && face.y >= box.y && face.xMax <= box.xMax && face.yMax <= box.yMax, $"her face {face} sticks out of the box {box}");

        // Return is tapped on steps 0, 20, 40 and so on to move the talk along, at most 60 times.
        // The cap of 1200 steps keeps a stuck talk from hanging the test, and the assert after the
        // loop tells a finished talk from one that ran out of steps.
        for (int i = 0; i < 1200 && opening.InRun; i++)
        {
            if (i % 20 == 0) g.input.Tap("return");
            g.Step();
        }
        Assert.False(opening.InRun);
        Assert.False(portrait.ActiveInHierarchy);
        Assert.False(cam.IsActiveAndEnabled, "the portrait's camera still draws after the talk");
        g.Step(2);
        Assert.True(g.world.Find("KeysLine") is { ActiveInHierarchy: true }, "the key line did not come back after the talk");
    }

    // Every speaker of the shipped talks shows its face beside its lines, drawn live by a portrait camera, where
    // the shared portrait was a flat square of the line's colour.
    [Theory]
    [InlineData(AdventureRun.Village)]
    [InlineData(AdventureRun.Field)]
    [InlineData("Level_Grove")]
    [InlineData("EventsArena")]
    [InlineData("EventsBurrow")]
    public void Every_speaker_of_the_shipped_talks_shows_its_face(string scene)
    {
        var g = new ShippedGameRun(4, scene, Silkfang.Arenas.ArenaScenes.Register);
        var lines = HeadlessRun.All<EventSetting>(g.world)
            .Where(s => s.type == EventSetting.ParametersType.Dialogue && s.imageVar is not null).ToList();
        // Without this, a scene with no dialogue lines would pass, as the loop would check
        // nothing.
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            // A missing portrait component, camera or target texture comes out as null through the
            // chain, so each fails with the speaker named.
            var face = line.imageVar!.GetComponent<PortraitCamera>();
            Assert.True(face?.camera?.targetTexture is not null, $"{line.stringVar}'s lines show a flat colour square");
            Assert.Equal(Color.White, line.colorVar);
        }
    }

    // Speakers that move (the ally, the boss, what the boss leaves) are looked at where they stand when their line
    // shows, from before their face.
    [Theory]
    [InlineData("Tegg Portrait", "Tegg", false)]
    [InlineData("Mantis Portrait", "Thorn Mantis", false)]
    [InlineData("Husk Portrait", "ThornMantisHusk", true)]
    public void A_moving_speaker_s_portrait_camera_finds_it_and_looks_at_its_face(string portraitName, string speaker, bool fallen)
    {
        var g = new ShippedGameRun(4, AdventureRun.Field);
        g.Step(30);
        // The husk is looked up only after the Mantis has died and two steps have run, so this
        // must come before the search for the speaker.
        if (fallen)
        {
            g.world.Find("Thorn Mantis")!.GetComponent<StatusC>()!.Death();
            g.Step(2);
        }
        var who = g.world.Find(speaker);
        Assert.NotNull(who);
        // The speaker is shifted about 3.6 units and turned before its portrait is shown, so a
        // camera left where it stood before would miss the 0.01 tolerance below.
        who!.Transform.Position += new Vector3(3, 0, -2);
        who.Transform.Rotation = MathX.Euler(0, 120, 0);
        var cutscene = g.world.Find("Cutscene")!.Transform;
        var portrait = Enumerable.Range(0, cutscene.ChildCount).Select(i => cutscene.GetChild(i).GameObject).First(o => o.Name == portraitName);
        var face = portrait.GetComponent<PortraitCamera>()!;
        // The portrait is switched on by hand, without playing the talk, and the single step after
        // it is all the camera gets to find its speaker.
        portrait.SetActive(true);
        g.Step();
        var cam = face.camera!.Transform;
        // Both eye and lookAt are offsets in the speaker's own space, so they are turned with the
        // speaker before its position is added.
        var eye = who.Transform.Position + Vector3.Transform(face.eye, who.Transform.Rotation);
        var look = who.Transform.Position + Vector3.Transform(face.lookAt, who.Transform.Rotation);
        Assert.True(Vector3.Distance(eye, cam.Position) < 0.01f, $"the camera stands at {cam.Position}, not before {speaker} at {eye}");
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.999
        // allows the view to be off by about 2.6 degrees.
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(look - cam.Position)) > 0.999f, $"the camera does not look at {speaker}'s face");
        Assert.True(face.camera.IsActiveAndEnabled);
    }
}
