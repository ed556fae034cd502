using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Content;
using Silkfang.Game.Core;

namespace Silkfang.Arenas;

/// <summary>
/// The test arenas: scenes kept apart from the shipped game, one file each in the arenas folder
/// (arenas/scenes/NAME.yaml), reachable with --scene NAME. Their few arena-only components live here.
/// </summary>
public static class ArenaScenes
{
    /// <summary>Lets content files name this assembly's components.</summary>
    public static void AddTypes(ContentLibrary library) => library.Types.AddAssembly(typeof(ArenaScenes).Assembly);

    /// <summary>Registers every arena scene file, in name order, after the scenes already registered.</summary>
    public static void Register(World world)
    {
        var library = ContentLibrary.For(world);
        AddTypes(library);
        library.RegisterScenes(world, ContentPaths.Arenas);
    }
}

/// <summary>Binds a slider to the master volume: shows it when the scene starts and sets it as the slider moves.</summary>
public sealed class ArenaVolume : Component
{
    public UiSlider? slider;

    protected override void Awake()
    {
        if (slider is not null && slider) slider.value = World.Audio.MasterVolume;
    }

    public void SetVolume(float volume) => World.Audio.MasterVolume = volume;
}

/// <summary>Lines of help drawn at the top left of an arena.</summary>
public sealed class ArenaHelp : Component
{
    public string[] lines = [];
    /// <summary>Top left of the first line, in screen pixels.</summary>
    public Vector2 at = new(16, 12);
    public int fontSize = 14;
    public Color color = new(0.95f, 0.95f, 0.9f);
    GuiStyle? style;

    protected override void Awake()
    {
        lines = DesignerData.List(this, lines, nameof(lines));
        style = GuiStyle.Text(fontSize, color);
    }

    protected override void OnGui()
    {
        World.Gui.ScaleTo(Layout.ReferenceHeight);
        for (int i = 0; i < lines.Length; i++)
            World.Gui.Label(new Rect(at.X, at.Y + i * 20, 700, 22), lines[i], style);
    }
}
