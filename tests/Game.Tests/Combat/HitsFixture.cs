using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Core;

namespace Silkfang.Game.Tests.Combat;

/// <summary>A small arena for hit tests: a world stepped at a fixed 1/60 s, a popup template and fighters.</summary>
internal sealed class Arena
{
    public const float Frame = 1f / 60f;

    public readonly World World = new();
    public readonly GameObject PopupTemplate;
    public Transform Popup => PopupTemplate.Transform;

    public Arena()
    {
        PopupTemplate = AttackTemplates.Popup(World);
    }

    /// <summary>A fighter with a StatusC (and a capsule-sized collider) at a position; setup runs before it wakes.</summary>
    public StatusC Fighter(string name, string tag, Vector3 position, Action<StatusC>? setup = null, bool collider = true)
    {
        StatusC status;
        using (World.Batch())
        {
            var go = World.CreateObject(name);
            go.Tag = tag;
            go.Transform.Position = position;
            status = go.AddComponent<StatusC>();
            status.maxHealth = 1000f;
            status.health = 1000;
            status.mana = 100;
            if (collider) go.AddComponent<SphereCollider>().radius = 0.5f;
            setup?.Invoke(status);
        }
        return status;
    }

    /// <summary>Spawns a template and sets its carrier up as every spawner does, right after the spawn.</summary>
    public GameObject Fire(GameObject template, Vector3 position, Quaternion rotation, int str, int mag, string tag, GameObject? owner)
    {
        var go = World.Instantiate(template, position, rotation);
        go.GetComponent<BulletStatusC>()!.Setting(str, mag, tag, owner);
        return go;
    }

    public GameObject Fire(GameObject template, Vector3 position, int str, string tag, GameObject? owner) =>
        Fire(template, position, Quaternion.Identity, str, str, tag, owner);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Steps whole frames for about that many seconds.</summary>
    public void Run(float seconds) => Step((int)MathF.Round(seconds * 60f));

    /// <summary>Steps until the condition holds; returns the game time it first held at, or -1.</summary>
    public double RunUntil(Func<bool> condition, float maxSeconds = 20f)
    {
        int max = (int)(maxSeconds * 60f);
        for (int i = 0; i < max; i++)
        {
            World.Step(Frame);
            if (condition()) return World.Time.GameTime;
        }
        return -1;
    }

    /// <summary>A main camera at the origin of the screen test: at (0, 0, -10) looking along +Z.</summary>
    public GameObject Camera(Vector3? position = null, Quaternion? rotation = null)
    {
        var cam = World.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = position ?? new Vector3(0, 0, -10);
        cam.Transform.Rotation = rotation ?? Quaternion.Identity;
        cam.AddComponent<Camera>();
        return cam;
    }

    public int Count(string name)
    {
        int n = 0;
        foreach (var go in World.Objects)
            if (!go.IsDestroyed && go.Name == name) n++;
        return n;
    }

    public List<DamagePopupC> Popups()
    {
        var list = new List<DamagePopupC>();
        foreach (var p in World.FindObjectsOfType<DamagePopupC>()) list.Add(p);
        return list;
    }

    public List<string> PopupTexts() => Popups().ConvertAll(p => p.damage);
}
