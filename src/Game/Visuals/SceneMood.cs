using Silkfang.Engine;

namespace Silkfang.Game.Visuals;

/// <summary>Sets the sky, fog and ambient light of its level variant when the variant starts.</summary>
public sealed class SceneMood : Component
{
    public Color sky, fogColor, ambient;
    public float fogStart = 20f, fogEnd = 80f;

    protected override void OnEnable() => Apply(World, sky, fogColor, ambient, fogStart, fogEnd);

    /// <summary>Linear fog from <paramref name="fogStart"/> to <paramref name="fogEnd"/> in the fog colour, with the sky and ambient light.</summary>
    public static void Apply(World world, Color sky, Color fogColor, Color ambient, float fogStart, float fogEnd)
    {
        var rs = world.Rendering;
        rs.fog = true;
        rs.fogMode = FogMode.Linear;
        rs.skyColor = sky;
        rs.fogColor = fogColor;
        rs.ambientLight = ambient;
        rs.fogStartDistance = fogStart;
        rs.fogEndDistance = fogEnd;
    }
}
