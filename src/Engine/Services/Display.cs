namespace Silkfang.Engine;

/// <summary>The window the game is shown in: fullscreen, vertical sync and the window's size, kept between runs.</summary>
public interface IDisplaySettings
{
    bool Fullscreen { get; set; }
    /// <summary>Frames wait for the display's refresh (no tearing); off, they come as fast as the machine makes them.</summary>
    bool VSync { get; set; }
    /// <summary>The size of the window when not fullscreen.</summary>
    (int width, int height) WindowSize { get; }
    /// <summary>The window sizes a player may pick, smallest first (those that fit the display).</summary>
    IReadOnlyList<(int width, int height)> WindowSizes { get; }
    void SetWindowSize(int width, int height);
}

/// <summary>
/// The display settings as the store keeps them; the desktop host applies them to its window, a headless world
/// only remembers them.
/// </summary>
public class StoredDisplaySettings : IDisplaySettings
{
    public const string FullscreenKey = "Desktop.Fullscreen", VSyncKey = "Desktop.VSync", WidthKey = "Desktop.WindowWidth", HeightKey = "Desktop.WindowHeight";
    public const int DefaultWidth = 1280, DefaultHeight = 720, MinWidth = 640, MinHeight = 360;

    /// <summary>The sizes offered when the display allows them.</summary>
    public static readonly (int, int)[] Sizes = [(800, 450), (1024, 600), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    protected readonly World world;

    public StoredDisplaySettings(World world) => this.world = world;

    IKeyValueStore Store => world.Store;

    public virtual bool Fullscreen
    {
        get => Store.GetInt(FullscreenKey) == 1;
        set { Store.SetInt(FullscreenKey, value ? 1 : 0); Store.Save(); }
    }

    public virtual bool VSync
    {
        // On unless the player turned it off.
        get => !Store.HasKey(VSyncKey) || Store.GetInt(VSyncKey) != 0;
        set { Store.SetInt(VSyncKey, value ? 1 : 0); Store.Save(); }
    }

    public (int width, int height) WindowSize
    {
        get
        {
            int w = Store.GetInt(WidthKey), h = Store.GetInt(HeightKey);
            // A size edited by hand reads as the default when the window could not have it.
            return w >= MinWidth && h >= MinHeight && w <= 16384 && h <= 16384 ? (w, h) : (DefaultWidth, DefaultHeight);
        }
    }

    /// <summary>The largest window the display holds; unlimited headless.</summary>
    protected virtual (int width, int height) LargestSize => (int.MaxValue, int.MaxValue);

    public IReadOnlyList<(int width, int height)> WindowSizes
    {
        get
        {
            var (mw, mh) = LargestSize;
            var list = new List<(int, int)>();
            foreach (var (w, h) in Sizes) if (w <= mw && h <= mh) list.Add((w, h));
            if (list.Count == 0) list.Add(Sizes[0]);
            return list;
        }
    }

    public virtual void SetWindowSize(int width, int height)
    {
        if (width < MinWidth || height < MinHeight) return;
        Store.SetInt(WidthKey, width);
        Store.SetInt(HeightKey, height);
        Store.Save();
    }
}
