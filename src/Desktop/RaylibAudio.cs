using Silkfang.Engine;

namespace Silkfang.Desktop;

public sealed class RaylibAudio(World world) : IDisposable
{
    readonly World world = world;
    public void Update() { }
    public void Dispose() { }
}
