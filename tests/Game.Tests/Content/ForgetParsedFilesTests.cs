using Silkfang.Engine;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Tests.Content;

/// <summary>
/// Once start-up is over the game lets go of the parsed content files: the next build reads them again, and the
/// sounds made from them stay the same clips (the audio device keeps one buffer per clip).
/// </summary>
public class ForgetParsedFilesTests
{
    static string Bug(int health) => $$"""
        templates:
          - name: Bug
            tag: Enemy
            components:
              StatusC: { characterName: Bug, maxHealth: {{health}}, health: {{health}} }
            model:
              - { name: Model, at: [0, 0.5, 0], shape: Sphere, size: 0.8, color: "#336633" }
        """;

    const string Sounds = """
        database: Sounds
        entries:
          - { name: chirp, kind: Sweep, from: 900, to: 1300, seconds: 0.06, volume: 0.35, wave: Square }
        """;

    static World NewWorld(ContentFolder folder)
    {
        var w = new World();
        w.Input.UseScripted();
        w.Services.Set(folder.Library);
        return w;
    }

    [Fact]
    public void Templates_build_alike_after_the_files_are_let_go_and_sounds_stay_the_same_clips()
    {
        using var folder = new ContentFolder(("templates/bugs.yaml", Bug(20)), ("databases/Sounds.yaml", Sounds));
        var lib = folder.Library;
        var first = lib.Template(NewWorld(folder), "Bug");
        var clip = lib.Sound("chirp");
        Assert.NotNull(first);
        Assert.NotNull(clip);

        lib.ForgetParsedFiles();
        var again = lib.Template(NewWorld(folder), "Bug");

        Assert.NotNull(again);
        Assert.Equal(Shape(first), Shape(again));
        Assert.Equal(20, again.GetComponent<StatusC>()!.maxHealth);
        Assert.Same(clip, lib.Sound("chirp"));
    }

    [Fact]
    public void A_file_changed_after_they_are_let_go_is_read_anew()
    {
        using var folder = new ContentFolder(("templates/bugs.yaml", Bug(20)));
        var lib = folder.Library;
        Assert.Equal(20, lib.Template(NewWorld(folder), "Bug")!.GetComponent<StatusC>()!.maxHealth);

        folder.Write("templates/bugs.yaml", Bug(35));
        // Kept parsed, the old text still builds; let go, the file on disk does.
        Assert.Equal(20, lib.Template(NewWorld(folder), "Bug")!.GetComponent<StatusC>()!.maxHealth);
        lib.ForgetParsedFiles();
        Assert.Equal(35, lib.Template(NewWorld(folder), "Bug")!.GetComponent<StatusC>()!.maxHealth);
    }

    static string Shape(GameObject o) =>
        o.Name + "[" + string.Join(",", o.Components.Select(c => c.GetType().Name)) + "]{"
        + string.Join(";", o.Transform.Children.Select(c => Shape(c.GameObject))) + "}";
}
