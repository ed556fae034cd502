using Silkfang.Engine;

namespace Silkfang.Desktop;

public sealed class GuiPainter(World world, FontBank fonts) : IDisposable
{
    readonly World world = world;
    public void Paint() { fonts.DrawLine("Silkfang arena", new System.Numerics.Vector2(20, 20), 28, Raylib_cs.Color.White); fonts.DrawLine("small text 12px gjy", new System.Numerics.Vector2(20, 60), 12, Raylib_cs.Color.White); }
    public void Dispose() { }
}
