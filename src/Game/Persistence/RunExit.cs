using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Persistence;

/// <summary>
/// Saves the hero into its slot when told to: a scene's sequence sends it "SaveGame" (a save stone, the end of the
/// tale), since the hero's own "SaveData" message writes only the carry-over record.
/// </summary>
public sealed class GameSaverC : Component
{
    public void SaveGame()
    {
        var hero = World.FindWithTag(Tags.Player);
        var saver = hero?.GetComponent<SaveLoadC>();
        if (saver is null)
        {
            World.Log.Write($"\"{Name}\" was asked to save, but no hero with a save record is in the scene");
            return;
        }
        saver.SaveData();
    }
}

/// <summary>
/// The way out of a run: an end panel that can be shown and closed again, and the buttons that leave for the
/// title or the menu. Leaving takes the run with it (the hero and the windows that go with it, its camera, any
/// mount kept across scenes), so the next scene starts clean and the title can start or continue a game.
/// </summary>
public sealed class RunExitC : Component
{
    public string titleScene = "Title";
    public string menuScene = "Menu";
    /// <summary>The panel <see cref="Show"/> brings up (the end of the tale).</summary>
    public GameObject? panel;
    /// <summary>While shown the panel holds game time (and frees the pointer).</summary>
    public bool pauseWhileShown = true;

    readonly List<GameObject> found = new();

    public bool Showing => EngineObject.IsAlive(panel) && panel!.ActiveSelf;

    public void Show()
    {
        if (!EngineObject.IsAlive(panel)) { World.Log.Write($"RunExitC on \"{Name}\" has no panel to show"); return; }
        panel!.SetActive(true);
        World.Input.SetPointerFree(true);
        if (pauseWhileShown) World.Time.TimeScale = 0;
    }

    /// <summary>Closes the panel and plays on.</summary>
    public void KeepPlaying()
    {
        if (EngineObject.IsAlive(panel)) panel!.SetActive(false);
        World.Input.SetPointerFree(false);
        World.Time.TimeScale = 1;
    }

    public void ToTitle() => Leave(titleScene);
    public void ToMenu() => Leave(menuScene);

    void Leave(string scene)
    {
        if (!World.Scenes.Exists(scene))
        {
            World.Log.Write($"The game has no scene \"{scene}\" to go to; staying here");
            return;
        }
        foreach (var tag in RunTags)
        {
            World.FindAllWithTag(tag, found);
            foreach (var go in found) World.Destroy(go.Transform.Root.GameObject);
        }
        found.Clear();
        World.Time.TimeScale = 1;
        World.Input.SetPointerFree(true);
        World.Scenes.Load(scene);
    }

    static readonly string[] RunTags = [Tags.Player, Tags.MainCamera, Tags.Mount];
}
