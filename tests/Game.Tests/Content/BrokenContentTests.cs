/*
 * Checks how the content loader reports faults by breaking a small scene on purpose and loading
 * it. The theory takes a sound scene and a sound template file, swaps one piece of text in one of
 * them, writes both to a temporary content folder, loads the scene and steps it for half a second.
 * It then looks for the expected problem in the world's log and checks that the rest of the scene
 * was built as written. A separate test covers a scene file that cannot be parsed. The fixture
 * texts, the fault table and the assertions depend on one another, so a change to one usually
 * needs a change to the others.
 */
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Movement;

namespace Silkfang.Game.Tests.Content;

/// <summary>
/// A bad content file never stops the game: each fault gives one log line with its file, line and field, the
/// object is built without that value, and the scene runs on.
/// </summary>
public sealed class BrokenContentTests
{
    /// <summary>
    /// The expected log lines count lines in this text from "scene: Yard" as 1, so Ground's size is
    /// on 5, its BoxCollider on 7, Beetle's template on 9 and Keeper's two components on 13 and 14.
    /// Adding or moving a line here shifts the numbers in the fault table.
    /// </summary>
    const string Scene = """
        scene: Yard
        objects:
          - name: Ground
            shape: Box
            size: [20, 1, 20]
            components:
              BoxCollider: { size: [20, 1, 20] }
          - name: Beetle
            use: Bug
            at: [1, 0, 2]
          - name: Keeper
            components:
              StatusC: { characterName: Keeper, maxHealth: 50, health: 50 }
              MinimapOnOffC: { minimapCam: Ground }
        """;

    /// <summary>
    /// The Enemy tag is how the theory finds the built copy of this template, because the copy does
    /// not keep the name Beetle.
    /// </summary>
    const string Bugs = """
        templates:
          - name: Bug
            tag: Enemy
            components:
              StatusC: { characterName: Bug, maxHealth: 20, health: 20 }
        """;

    public static TheoryData<string, string, string, string, string> Faults => new()
    {
        // case, file, text replaced, replaced by, the log line expected
        { "unknown component", "scenes/Yard.yaml", "BoxCollider:", "BoxColider:",
            "Content: content/scenes/Yard.yaml:7: Ground: no component named \"BoxColider\"" },
        { "unknown field", "scenes/Yard.yaml", "maxHealth: 50", "maxHelth: 50",
            "Content: content/scenes/Yard.yaml:13: Keeper.StatusC: StatusC has no field \"maxHelth\"" },
        { "wrong type", "scenes/Yard.yaml", "maxHealth: 50", "maxHealth: lots",
            "Content: content/scenes/Yard.yaml:13: Keeper.StatusC.maxHealth: expected a number, found \"lots\"" },
        { "wrong shape of value", "scenes/Yard.yaml", "size: [20, 1, 20]\n", "size: [20, 1]\n",
            "Content: content/scenes/Yard.yaml:5: Ground.shape.size: expected a list of 3 numbers like [0, 0, 0], found a list" },
        { "dangling reference", "scenes/Yard.yaml", "minimapCam: Ground", "minimapCam: Grund",
            "Content: content/scenes/Yard.yaml:14: Keeper.MinimapOnOffC.minimapCam: nothing named \"Grund\" in this scene or among the templates" },
        { "template that is not there", "scenes/Yard.yaml", "use: Bug", "use: Bugg",
            "Content: content/scenes/Yard.yaml:9: Beetle.use: no template named \"Bugg\"" },
        { "missing file", "scenes/Yard.yaml", "objects:", "include: [parts/fence.yaml]\nobjects:",
            "Content: content/scenes/Yard.yaml:2: include: no scene part \"parts/fence.yaml\"" },
        { "scene's about not a line", "scenes/Yard.yaml", "objects:", "about: [a yard, a fence]\nobjects:",
            "Content: content/scenes/Yard.yaml:2: about: the scene's \"about\" is a line of text (what the scene holds, for the scene list)" },
        { "not the format at all", "templates/bugs.yaml", "templates:", "\u0001PK\u0003\u0004 {{ [templates",
            "Content: content/templates/bugs.yaml:1: not a content file: the text holds a control character (U+0001)" },
        { "wrong kind of file", "templates/bugs.yaml", "templates:\n  - name: Bug", "- templates:\n  - name: Bug",
            "Content: content/templates/bugs.yaml:1: not a content file: expected \"key: value\" lines at the top" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_one_line_with_file_line_and_field_and_the_scene_runs_on(string fault, string file, string from, string to, string line)
    {
        var scene = Scene;
        var bugs = Bugs;
        // Only one of the two files is broken per case; a file name other than the scene's is
        // taken to mean the templates.
        if (file == "scenes/Yard.yaml") scene = Replace(scene, from, to, fault);
        else bugs = Replace(bugs, from, to, fault);
        using var content = new ContentFolder(("scenes/Yard.yaml", scene), ("templates/bugs.yaml", bugs));

        var world = content.Load("Yard");
        // Half a second of game time, so that components with a broken or missing value also run
        // their updates before exceptions are counted.
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);

        var problems = ContentFolder.Problems(world);
        // The expected text has to begin some problem line, so further lines caused by the same
        // fault do not fail the case.
        Assert.True(problems.Any(p => p.StartsWith(line, StringComparison.Ordinal)), $"{fault}: expected \"{line}\" among\n{string.Join("\n", problems)}");
        Assert.Equal(0, world.ExceptionCount);
        Assert.Contains("Scene \"Yard\" loaded", world.Log.Lines);
        // Everything the fault does not touch is built as written.
        var ground = world.Find("Ground");
        var keeper = world.Find("Keeper");
        Assert.NotNull(ground);
        Assert.NotNull(keeper);
        // A copy of a template that cannot be had is an empty object of its name; otherwise the copy is built
        // (and named after its fighter).
        bool noTemplate = fault is "template that is not there" or "not the format at all" or "wrong kind of file";
        Assert.NotNull(noTemplate ? world.Find("Beetle") : world.FindWithTag("Enemy"));
        // Misspelling the component's name costs Ground its collider but not the object itself.
        Assert.Equal(fault != "unknown component", ground!.GetComponent<BoxCollider>() is not null);
        var status = keeper!.GetComponent<StatusC>()!;
        Assert.Equal("Keeper", status.characterName);
        Assert.Equal(50, status.health);
        // A value that could not be read leaves the field at what a new StatusC starts with, while
        // health on the same yaml line is still read as 50.
        Assert.Equal(fault is "unknown field" or "wrong type" ? new StatusC().maxHealth : 50f, status.maxHealth);
        // The reference that cannot be resolved ends up null; in the other cases it points to the
        // Ground object of this scene.
        Assert.Equal(fault == "dangling reference" ? null : ground, keeper.GetComponent<MinimapOnOffC>()!.minimapCam);
    }

    /// <summary>
    /// Fails the case when the text to break is no longer in the fixture; without this check an
    /// edited fixture would be loaded unbroken and the failure would point at the loader. All
    /// matches are replaced, so the search text must be specific enough.
    /// </summary>
    static string Replace(string text, string from, string to, string fault)
    {
        Assert.True(text.Contains(from, StringComparison.Ordinal), $"{fault}: \"{from}\" is not in the fixture");
        return text.Replace(from, to, StringComparison.Ordinal);
    }

    /// <summary>
    /// The list opened after "name:" is never closed, so no part of the scene can be used. The
    /// world still loads under its name, steps without an exception and logs exactly one problem.
    /// </summary>
    [Fact]
    public void A_scene_whose_file_is_not_the_format_loads_empty_and_says_where_reading_stopped()
    {
        using var content = new ContentFolder(("scenes/Yard.yaml", "scene: Yard\nobjects:\n  - name: [unclosed\n"));
        var world = content.Load("Yard");
        world.Step(1f / 60f);
        var problem = Assert.Single(ContentFolder.Problems(world));
        Assert.StartsWith("Content: content/scenes/Yard.yaml:", problem);
        Assert.Contains("not a content file", problem);
        Assert.Equal(0, world.ExceptionCount);
        Assert.Contains("Scene \"Yard\" loaded", world.Log.Lines);
    }
}
