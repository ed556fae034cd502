using Silkfang.Engine;

namespace Silkfang.Game.Combat;

/// <summary>Clip playback on a model for hit volumes; a model without a clip player, or a missing clip, plays nothing.</summary>
internal static class Clips
{
    static Animation? Player(GameObject? model) =>
        EngineObject.IsAlive(model) ? model!.GetComponent<Animation>() ?? model.GetComponentInChildren<Animation>() : null;

    public static void Play(GameObject? model, string clip)
    {
        var anim = Player(model);
        if (anim is not null && anim.Has(clip)) anim.Play(clip);
    }

    public static void PlayOnLayer(GameObject? model, string clip, int layer)
    {
        var anim = Player(model);
        if (anim is null || !anim.Has(clip)) return;
        anim[clip].layer = layer;
        anim.Play(clip);
    }

    /// <summary>Length of a clip in seconds, 0 when the model has no such clip.</summary>
    public static float Length(GameObject? model, string clip)
    {
        var c = Player(model)?.GetClip(clip);
        return c is null ? 0f : c.length;
    }
}
