namespace Silkfang.Engine;

/// <summary>
/// A frame service: runs once at the start of every frame, right after input is read and before the retained
/// UI takes its clicks, at any time scale (platform callbacks land here). Added with <c>World.AddFrameTick</c>.
/// </summary>
public interface IFrameTicked
{
    void Tick(World world);
}
