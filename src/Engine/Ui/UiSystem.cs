namespace Silkfang.Engine;

/// <summary>Retained UI: canvases of screen-rect objects that take pointer clicks.</summary>
public sealed partial class UiSystem
{
    readonly World world;
    internal UiSystem(World world) => this.world = world;

    /// <summary>After input is read: pointer enter, exit and clicks go to the front-most control.</summary>
    internal void ProcessInput() => ProcessInputImpl();
    partial void ProcessInputImpl();
}
