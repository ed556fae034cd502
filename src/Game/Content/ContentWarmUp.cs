using Silkfang.Engine;

namespace Silkfang.Game.Content;

/// <summary>
/// Gets the content ready on a thread of its own while the window opens: the component names indexed and the
/// first scene built once into a scratch world of its own, so that the real load finds the loader compiled and
/// the files that scene needs parsed. Other scenes' files are read when they are first loaded: kept parsed from
/// the start, they held a third of the menu's managed memory. It touches nothing of the game's world.
/// </summary>
public static class ContentWarmUp
{
    /// <summary>Starts the warm-up; <paramref name="setUp"/> readies the scratch world as the game readies its own.</summary>
    public static Task Start(ContentLibrary library, string firstScene, Action<World> setUp) => Task.Run(() =>
    {
        try
        {
            library.Types.Find(nameof(MeshRenderer), out _);
            var scratch = new World(seed: 1) { RethrowExceptions = false };
            scratch.Input.UseScripted();
            scratch.Services.Set(library);
            setUp(scratch);
            if (scratch.Scenes.Exists(firstScene))
                using (scratch.Batch()) library.BuildScene(scratch, firstScene, new ContentReport());
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Only a head start: the real load reads and reports everything itself, so nothing is lost here.
            System.Diagnostics.Debug.WriteLine("Content warm-up stopped: " + ex.Message);
        }
    });
}
