using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Content;

/// <summary>Shorthands for models made of primitives: a child part with a shape, a size and a colour.</summary>
internal static class Look
{
    /// <summary>A child object of <paramref name="parent"/> drawn as one shape, at a local position and turn.</summary>
    public static GameObject Part(GameObject parent, string name, MeshShape shape, Vector3 size, Color color,
        Vector3 localPos, Vector3 localEuler = default, bool unlit = false)
    {
        var go = parent.IsTemplate ? parent.World.CreateTemplate(name) : parent.World.CreateObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPos;
        if (localEuler != default) go.Transform.LocalRotation = MathX.Euler(localEuler);
        MeshRenderer.Add(go, shape, size, color).unlit = unlit;
        return go;
    }

    /// <summary>An empty pivot child (legs swing about it).</summary>
    public static GameObject Pivot(GameObject parent, string name, Vector3 localPos, Vector3 localEuler = default)
    {
        var go = parent.IsTemplate ? parent.World.CreateTemplate(name) : parent.World.CreateObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPos;
        if (localEuler != default) go.Transform.LocalRotation = MathX.Euler(localEuler);
        return go;
    }

    /// <summary>A static solid box in the scene, drawn and colliding.</summary>
    public static GameObject Solid(World world, string name, Vector3 centre, Vector3 size, Color color, float yaw = 0f, string? tag = null)
    {
        var go = world.CreateObject(name);
        if (tag is not null) go.Tag = tag;
        go.Transform.Position = centre;
        if (yaw != 0f) go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        MeshRenderer.Add(go, MeshShape.Box, size, color);
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public static Color Rgb(float r, float g, float b, float a = 1f) => new(r, g, b, a);
}
