using Silkfang.Engine;

namespace Silkfang.Desktop;

public sealed class RaylibInput(World world)
{
    readonly World world = world;
}
