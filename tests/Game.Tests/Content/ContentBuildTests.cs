/*
 * Loads small yaml scenes through a temporary content folder and compares the objects that come
 * out with what the text says. The first two tests follow inheritance: a template built on
 * another, a placed copy with its own changes, and references that a derived template overrides.
 * The last one goes through the kinds of value a field can take, such as nested settings, lists,
 * array slots, button actions and references to components. Each test also checks the problem
 * list, since a value that failed to load is reported there and does not throw.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Level;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Tests.Content;

/// <summary>How a file becomes objects: templates built on templates, copies with changes, values and references.</summary>
public sealed class ContentBuildTests
{
    /// <summary>
    /// Bug and Husk refer to each other, Bug through deathBody and Husk through its child's
    /// minimapCam, so neither can be fully resolved before the other exists. BigBug names Model
    /// again to change the inherited part, and names Horn to add a new one.
    /// </summary>
    const string Templates = """
        templates:
          - name: Bug
            tag: Enemy
            components:
              StatusC: { characterName: Bug, maxHealth: 20, health: 20, atk: 2, deathBody: Husk }
            model:
              - { name: Model, at: [0, 0.5, 0], shape: Sphere, size: 0.8, color: "#336633" }
          - name: BigBug
            use: Bug
            components:
              StatusC: { characterName: Big bug, atk: 6 }
            model:
              - { name: Model, scale: 2 }
              - { name: Horn, shape: Cone, size: [0.1, 0.4, 0.1] }
          - name: Husk
            children:
              - { name: Back, components: { MinimapOnOffC: { minimapCam: Bug } } }
        """;

    /// <summary>
    /// Pairs the given scene with the shared templates. The tests load it as "Yard", so the text
    /// should declare that scene name.
    /// </summary>
    static ContentFolder Folder(string scene) => new(("scenes/Yard.yaml", scene), ("templates/bugs.yaml", Templates));

    /// <summary>
    /// Follows one object through three layers. Boss gets its Enemy tag and sphere from Bug, its
    /// name text, attack of 6 and doubled model scale from BigBug, and its health of 90 and red
    /// color from the placed copy.
    /// </summary>
    [Fact]
    public void A_template_on_a_template_and_a_placed_copy_change_only_what_they_name()
    {
        using var content = Folder("""
            scene: Yard
            objects:
              - use: BigBug
                name: Boss
                at: [3, 0, 4]
                turn: [0, 90, 0]
                components:
                  StatusC: { maxHealth: 90, health: 90 }
                  MonGravity: {}
                children:
                  - { name: Model, color: [1, 0, 0] }
            """);
        var world = content.Load("Yard");
        Assert.Empty(ContentFolder.Problems(world));

        var boss = world.Find("Boss")!;
        Assert.Equal("Enemy", boss.Tag);
        Assert.Equal(new Vector3(3, 0, 4), boss.Transform.Position);
        var st = boss.GetComponent<StatusC>()!;
        // From the base, the derived template and the copy, each field from the last that names it.
        Assert.Equal(("Big bug", 6, 90f, 90), (st.characterName, st.atk, st.maxHealth, st.health));
        // StatusC is named in all three layers, and they must merge into one component instead of
        // adding one each.
        Assert.Single(boss.GetComponents<StatusC>());
        Assert.NotNull(boss.GetComponent<MonGravity>());
        // The copy's "Model" entry changes the inherited child of that name; if it were added as a
        // new child, the list would hold a third name.
        Assert.Equal(["Model", "Horn"], boss.Transform.Children.Select(c => c.GameObject.Name));
        var model = boss.Transform.Children[0];
        Assert.Equal(new Vector3(2), model.LocalScale);
        var mr = model.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal((MeshShape.Sphere, new Vector3(0.8f), new Color(1, 0, 0)), (mr.shape, mr.size, mr.color));
        // The template itself is untouched by the copy's changes.
        var template = ContentLibrary.For(world).Template(world, "BigBug")!;
        // BigBug names no maxHealth, so 20 comes from Bug; a 90 here would mean the copy had
        // written into the template.
        Assert.Equal(20f, template.GetComponent<StatusC>()!.maxHealth);
        // The color is "#336633" from Bug: hex 33 is 51, and 51 / 255 = 0.2; hex 66 is 102, and
        // 102 / 255 = 0.4.
        Assert.Equal(new Color(0.2f, 0.4f, 0.2f), template.Transform.Children[0].GameObject.GetComponent<MeshRenderer>()!.color);
        // Templates may refer to each other in a cycle.
        var husk = st.deathBody!;
        Assert.True(husk.IsTemplate);
        Assert.Same(ContentLibrary.For(world).Template(world, "Bug"), husk.Transform.Children[0].GameObject.GetComponent<Silkfang.Game.Movement.MinimapOnOffC>()!.minimapCam);
    }

    /// <summary>
    /// Hero and its base Kit sit in different files, and the two cases swap which file name sorts
    /// first. Both layers set the same references, one on the object itself and one on a child, so
    /// if the base's references were filled in after the derived ones, KitRemains would win.
    /// </summary>
    [Theory]
    // The base's file and the derived one's, in either order of the folder.
    [InlineData("templates/a-base.yaml", "templates/b-derived.yaml")]
    [InlineData("templates/b-base.yaml", "templates/a-derived.yaml")]
    public void A_template_on_a_template_of_another_file_keeps_its_own_references_over_the_bases(string baseFile, string derivedFile)
    {
        using var content = new ContentFolder(
            ("scenes/Yard.yaml", "scene: Yard\nobjects:\n  - { use: Hero, name: Placed }\n"),
            (baseFile, """
                templates:
                  - name: Kit
                    components:
                      StatusC: { characterName: Kit, deathBody: KitRemains }
                    children:
                      - { name: Eyes, components: { MinimapOnOffC: { minimapCam: KitRemains } } }
                  - name: KitRemains
                """),
            (derivedFile, """
                templates:
                  - name: Hero
                    use: Kit
                    components:
                      StatusC: { deathBody: HeroRemains }
                    children:
                      - { name: Eyes, components: { MinimapOnOffC: { minimapCam: HeroRemains } } }
                  - name: HeroRemains
                """));
        var world = content.Load("Yard");
        Assert.Empty(ContentFolder.Problems(world));
        var library = ContentLibrary.For(world);
        // The placed copy is checked along with the template, because a reference could be right
        // on the template and still be wrong on what is built from it.
        foreach (var hero in new[] { library.Template(world, "Hero")!, world.Find("Placed")! })
        {
            Assert.Equal("HeroRemains", hero.GetComponent<StatusC>()!.deathBody!.Name);
            Assert.Equal("HeroRemains", hero.Transform.Find("Eyes")!.GameObject.GetComponent<Silkfang.Game.Movement.MinimapOnOffC>()!.minimapCam!.Name);
        }
        // The override must stay on Hero; the base keeps the reference it declared.
        Assert.Equal("KitRemains", library.Template(world, "Kit")!.GetComponent<StatusC>()!.deathBody!.Name);
    }

    /// <summary>
    /// Loads one scene with many forms of value and reads each back from the built component. The
    /// last object holds a reference of the wrong type on purpose, so exactly one problem is
    /// expected, and its line number, 35, changes if lines are added to the text above it.
    /// </summary>
    [Fact]
    public void Values_read_as_the_field_types_ask()
    {
        using var content = Folder("""
            scene: Yard
            objects:
              - name: Beetle
                components:
                  Animation:
                    clips:
                      - { name: idle, length: 1.6, pose: Idle }
                      - { name: bite, length: 0.5, pose: Attack }
                    clip: idle
                  AIsetAdvanceC:
                    patrolSetting: { enable: true, idleDuration: 2.5 }
                    attackAnimation: [bite, bite]
                    speed: 2.8
              - name: Hero
                components:
                  AttackTriggerC:
                    skill:
                      1: { skillName: Venom Burst, manaCost: 30, skillSpawn: AtMouse }
              - name: GameController
                components:
                  AnimalGameController: {}
                  UiButton:
                    onClick:
                      - { call: AnimalGameController.LoadSceneNew, on: GameController, arg: $scene }
                      - { call: AnimalGameController.Pause, on: GameController }
                      - { setActive: false, on: Beetle }
              - name: Third
                components:
                  AudioSource: { volume: 0.2 }
                  AudioSource[1]: { volume: 0.7 }
                  MonsterHealthBar: { height: 1 }
              - name: Picker
                components:
                  PlayerFunctions: {}
                  UiSlider: { fillImage: "Third#AudioSource[1]" }
            """);
        var world = content.Load("Yard");
        var problems = ContentFolder.Problems(world);
        // "Third#AudioSource[1]" is not a UiImage: the one reference problem, named with its line.
        Assert.Equal(["Content: content/scenes/Yard.yaml:35: Picker.UiSlider.fillImage: AudioSource is not a UiImage"], problems);

        var beetle = world.Find("Beetle")!;
        var ai = beetle.GetComponent<AIsetAdvanceC>()!;
        Assert.True(ai.patrolSetting.enable);
        Assert.Equal(2.5f, ai.patrolSetting.idleDuration);
        // A nested setting is filled field by field: patrolSpeed is not in the text and keeps its
        // default, while enable and idleDuration are replaced.
        Assert.Equal(new PatrollingSetting().patrolSpeed, ai.patrolSetting.patrolSpeed);
        var bite = beetle.GetComponent<Animation>()!.GetClip("bite")!;
        // Clip names in the list resolve to the clips declared on the same object's Animation, and
        // the same name may appear twice.
        Assert.Equal([bite, bite], ai.attackAnimation);
        // The text gives no wrap mode for either clip, yet bite comes out as Once and idle as
        // Loop.
        Assert.Equal(WrapMode.Once, bite.wrapMode);
        Assert.Equal(WrapMode.Loop, beetle.GetComponent<Animation>()!.clip!.wrapMode);

        var skills = world.Find("Hero")!.GetComponent<AttackTriggerC>()!.skill;
        // Writing "1:" under skill sets that one slot of the existing array. The length stays at
        // the default, where a yaml list would give the whole array.
        Assert.Equal(new AttackTriggerC().skill.Length, skills.Length);
        Assert.Equal(("Venom Burst", 30, BSpawnType.AtMouse), (skills[1].skillName, skills[1].manaCost, skills[1].skillSpawn));

        var actions = world.Find("GameController")!.GetComponent<UiButton>()!.onClick.actions;
        Assert.Equal(3, actions.Count);
        // "$scene" is replaced by the name of the scene being loaded, so the button's argument
        // becomes "Yard".
        Assert.Equal((UiArgKind.String, "Yard", "LoadSceneNew"), (actions[0].argKind, actions[0].stringArg, actions[0].method));
        // For a call, "on" names an object but the target is its component of the class before the
        // dot; for setActive the target is the object itself, as the Beetle check below shows.
        Assert.IsType<AnimalGameController>(actions[1].target);
        Assert.Equal((UiActionKind.SetActive, false), (actions[2].kind, actions[2].boolArg));
        Assert.Same(beetle, actions[2].target);

        var third = world.Find("Third")!.GetComponents<AudioSource>();
        // "AudioSource[1]" stands for a second component of the same type, since a yaml key can
        // name only one. The two must come out in index order.
        Assert.Equal([0.2f, 0.7f], third.Select(s => s.volume));
    }
}
