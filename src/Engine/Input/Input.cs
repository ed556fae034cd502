namespace Silkfang.Engine;

/// <summary>Named axes, buttons, keys, touches and the pointer of one world, fed by a backend.</summary>
public sealed partial class Input
{
    readonly World world;
    internal Input(World world) => this.world = world;

    /// <summary>Start of a frame: the backend's state becomes this frame's input.</summary>
    internal void BeginFrame(float unscaledDt) => BeginFrameImpl(unscaledDt);
    partial void BeginFrameImpl(float unscaledDt);
}
