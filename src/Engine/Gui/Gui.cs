namespace Silkfang.Engine;

/// <summary>Immediate-mode GUI: OnGui calls record draw commands in order for the painter.</summary>
public sealed partial class Gui
{
    readonly World world;
    internal Gui(World world) => this.world = world;

    internal void BeginPass() => BeginPassImpl();
    internal void EndPass() => EndPassImpl();
    partial void BeginPassImpl();
    partial void EndPassImpl();
}
