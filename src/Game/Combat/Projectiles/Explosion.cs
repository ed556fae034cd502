using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Combat;

/// <summary>A trap (a mine): when the hero runs into it, it bangs, shows its blast child and hides its own body.</summary>
public class Explosion : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other is null || other.Transform.Root.GameObject.Tag != Tags.Player) return;
        GetComponent<AudioSource>()?.Play();
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(true);
        var body = GetComponent<MeshRenderer>();
        if (body is not null) body.visible = false;
    }

    /// <summary>Switches the whole trap off (bound to the blast's end in scene data).</summary>
    public void Disable() => GameObject.SetActive(false);
}
