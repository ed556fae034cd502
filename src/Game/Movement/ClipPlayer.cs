using Silkfang.Engine;

namespace Silkfang.Game.Movement;

/// <summary>Clip-object helpers over the name-keyed clip player: a clip is added on first use (or replaced
/// when another clip of the same name was installed, e.g. by new equipment).</summary>
public static class ClipPlayer
{
    public static AnimationState StateOf(this Animation anim, AnimationClip clip)
    {
        var have = anim.GetClip(clip.name);
        if (!ReferenceEquals(have, clip))
        {
            if (have is not null) anim.RemoveClip(clip.name);
            anim.AddClip(clip);
        }
        return anim[clip.name];
    }

    public static void FadeTo(this Animation anim, AnimationClip clip, float fade = 0.3f)
    {
        anim.StateOf(clip);
        anim.CrossFade(clip.name, fade);
    }

    /// <summary>Puts the clip on a layer and starts it at once over what that layer plays.</summary>
    public static void PlayNowOnLayer(this Animation anim, AnimationClip clip, int layer)
    {
        anim.StateOf(clip).layer = layer;
        anim.PlayQueued(clip.name, QueueMode.PlayNow);
    }

    public static void SetLayer(this Animation anim, AnimationClip clip, int layer) => anim.StateOf(clip).layer = layer;

    public static void SetSpeed(this Animation anim, AnimationClip clip, float speed) => anim.StateOf(clip).speed = speed;

    public static void AddMixingTransform(this Animation anim, AnimationClip clip, Transform t) => anim.StateOf(clip).AddMixingTransform(t);
}
