namespace Silkfang.Engine;

public sealed partial class World
{
    /// <summary>Fog, ambient light and the lists of lights and cameras the renderer reads.</summary>
    public RenderSettings Rendering { get; private set; } = null!;

    partial void InitSystems()
    {
        Rendering = new RenderSettings();
        Rendering.Views = new ViewVolumes(this);
        Services.Set<ILevelProgress>(new LevelProgress(this));
        Services.Set<IAdvertising>(new HeadlessAdvertising(this));
        Services.Set<IApplication>(new HeadlessApplication(this));
    }
}

public sealed partial class World
{
    readonly List<IFrameTicked> frameTicked = new();

    /// <summary>Runs <paramref name="t"/> at the start of every frame, after input (platform callbacks land here).</summary>
    public void AddFrameTick(IFrameTicked t) { if (t is not null && !frameTicked.Contains(t)) frameTicked.Add(t); }
    public void RemoveFrameTick(IFrameTicked t) => frameTicked.Remove(t);

    internal void TickFrameServices()
    {
        for (int i = 0; i < frameTicked.Count; i++) frameTicked[i].Tick(this);
    }
}
