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
        hero.Transform.Position = beetle.Transform.Position + new Vector3(0, 0, -4);
        g.Step(3);
        g.input.Tap("tab");
        g.Step(3);
        Assert.Same(beetle, hero.GetComponent<TargetLockC>()?.Target);
        var marker = g.world.Find("Lock marker");
        Assert.True(marker is { ActiveInHierarchy: true }, "no lock marker shows");
        Assert.Equal(beetle.Transform.Position, marker!.Transform.Position);

        var status = beetle.GetComponent<StatusC>()!;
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
        Assert.True(box.yMax <= bar.y, $"the talk box {box} runs under the shortcut bar {bar}");
        Assert.False(g.world.Find("KeysLine") is { ActiveInHierarchy: true }, "the key line shows through the talk");
        var face = Screen(portrait);
        Assert.True(face.x >= box.x && face.y >= box.y && face.xMax <= box.xMax && face.yMax <= box.yMax, $"her face {face} sticks out of the box {box}");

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
}
