namespace Silkfang.Engine;

/// <summary>Audio of one world: plays are recorded headless and handed to an output backend on the desktop.</summary>
public sealed partial class AudioSystem
{
    readonly World world;
    internal AudioSystem(World world) => this.world = world;

    internal void EndFrame() => EndFrameImpl();
    partial void EndFrameImpl();
}
