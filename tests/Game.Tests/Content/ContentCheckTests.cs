/*
 * Runs the content check over real and made-up content and expects an empty list for the real
 * files. The component types, databases and scenes that the files refer to are made known before
 * or during the check, because a name the library does not know would be reported as a problem.
 */
using Silkfang.Arenas;
using Silkfang.Game.Content;

namespace Silkfang.Game.Tests.Content;

/// <summary>The check every build runs: a content file with a problem fails it.</summary>
public sealed class ContentCheckTests
{
    /// <summary>
    /// Arena types are added to the shared library before the check, and the callback registers
    /// both the game's and the arenas' own parts on the world it is handed.
    /// </summary>
    [Fact]
    public void Every_shipped_and_arena_file_reads_and_builds_without_a_problem()
    {
        var library = ContentLibrary.Shared;
        ArenaScenes.AddTypes(library);
        ShippedGame.KnowDatabases();
        var problems = ContentCheck.Run(library, w => { ShippedGame.Register(w); ArenaScenes.Register(w); });
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Contains("Arena", library.SceneNames());
    }

    [Fact]
    public void The_shipped_game_stands_without_the_arenas_templates_and_components()
    {
        // A published game may leave the arenas out: nothing it ships may lean on them.
        var shipped = ContentPaths.Find(ContentPaths.Shipped)!;
        // A library of its own, rooted in the shipped folder alone; the shared one could hide a
        // dependency on arena content.
        var library = new ContentLibrary(new ContentRoot(ContentPaths.Shipped, shipped));
        ShippedGame.KnowDatabases();
        var problems = ContentCheck.Run(library, ShippedGame.Register);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Contains("Village", library.SceneNames());
    }

    /// <summary>
    /// No world is loaded by the test itself: the check must find the bad value in Spare although
    /// Yard never uses it. The problems are compared in order, and "high" is refused because atk
    /// takes a whole number.
    /// </summary>
    [Fact]
    public void The_check_finds_a_fault_in_a_template_no_scene_uses_and_in_a_file_outside_the_known_folders()
    {
        using var content = new ContentFolder(
            ("scenes/Yard.yaml", "scene: Yard\nobjects:\n  - name: Ground\n"),
            ("templates/unused.yaml", "templates:\n  - name: Spare\n    components:\n      StatusC: { atk: high }\n"),
            ("notes/todo.yaml", "todo: [more bugs]\n"));
        var problems = ContentCheck.Run(content.Library);
        Assert.Equal(
        [
            "content/notes/todo.yaml:1: a content file belongs in scenes/, templates/, databases/ or parts/",
            "content/templates/unused.yaml:4: Spare.StatusC.atk: expected a whole number, found \"high\"",
        ], problems.Select(p => p.ToString()));
        var output = new StringWriter();
        // The result is 1 for two problems, so it signals failure and is not a count; the count is
        // in the printed text.
        Assert.Equal(1, ContentCheck.Print(problems, output));
        Assert.Contains("Content check: 2 problem(s)", output.ToString());
    }
}
