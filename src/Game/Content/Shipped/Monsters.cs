using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Content;

/// <summary>The monster templates of a level scene (content/templates/monsters.yaml), for scenes built in code.</summary>
public sealed class MonsterKit
{
    public GameObject beetle = null!, wasp = null!, spitter = null!, boss = null!;
}

/// <summary>The shipped monsters for code that places them: the scene's templates, and copies of them.</summary>
public static class Monsters
{
    public static MonsterKit Build(World world, Transform? popup = null)
    {
        var library = ContentLibrary.For(world);
        GameObject Get(string name) => library.Template(world, name) ?? world.CreateTemplate(name);
        return new MonsterKit { beetle = Get("Beetle"), wasp = Get("Wasp"), spitter = Get("Spitter"), boss = Get("Stag King") };
    }

    /// <summary>A copy of <paramref name="template"/> standing at (x, z) facing <paramref name="yaw"/>, under <paramref name="parent"/>.</summary>
    public static GameObject Place(World world, GameObject template, GameObject? parent, float x, float z, float yaw = 180f, float y = 0f)
    {
        var go = world.Instantiate(template, new Vector3(x, y, z), MathX.Euler(0, yaw, 0));
        if (parent is not null) go.Transform.SetParent(parent.Transform, true);
        return go;
    }
}
