using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Story;

/// <summary>Fades the UI image on its object from one colour to another over <see cref="lerpSpeed"/> seconds of game time.</summary>
public class FadeImage : Component
{
    public bool fading;
    public Color startColor = Color.White;
    public Color endColor = Color.Black;
    /// <summary>Seconds for the whole fade; 0 or less is at once.</summary>
    public float lerpSpeed = 1f;
    /// <summary>Progress, 0 to 1.</summary>
    public float t;

    UiImage? image;

    UiImage? Image => EngineObject.IsAlive(image) ? image : image = GetComponent<UiImage>();

    /// <summary>Starts over from <paramref name="c"/>: progress 0 and the image in that colour.</summary>
    public void SetFirstColor(Color c)
    {
        t = 0;
        if (Image is { } img) img.color = c;
    }

    /// <summary>Fades from <paramref name="from"/> to <paramref name="to"/> in <paramref name="seconds"/>.</summary>
    public void Begin(Color from, Color to, float seconds)
    {
        SetFirstColor(from);
        startColor = from;
        endColor = to;
        lerpSpeed = seconds;
        fading = true;
        if (!(lerpSpeed > 0)) Finish();
    }

    protected override void Update()
    {
        if (!fading) return;
        if (t >= 1f)
        {
            // The last frame writes the end colour itself, so rounding in the blend cannot keep the fade alive.
            Finish();
            return;
        }
        if (Image is { } img) img.color = Color.Lerp(startColor, endColor, t);
        if (!(lerpSpeed > 0)) t = 1f;
        else t = MathF.Min(1f, t + World.Time.DeltaTime / lerpSpeed);
    }

    void Finish()
    {
        t = 1f;
        if (Image is { } img) img.color = endColor;
        fading = false;
    }
}

/// <summary>Moves a UI element's anchored position toward a point and its size toward a size, at set speeds in pixels per second.</summary>
public class MoveImage : Component
{
    public bool onMoving;
    public bool onScaling;
    /// <summary>The anchored position to reach (x and y).</summary>
    public Vector3 destinationPosition;
    public Vector2 size = new(100, 100);
    public float speed = 5f;
    public float scalingSpeed = 5f;

    UiRect? rect;

    protected override void Update()
    {
        if (!onMoving && !onScaling) return;
        if (!EngineObject.IsAlive(rect)) rect = GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();
        float dt = World.Time.DeltaTime;
        var r = rect!;
        if (onMoving)
            r.anchoredPosition = MoveTowards(r.anchoredPosition, new Vector2(destinationPosition.X, destinationPosition.Y), speed * dt);
        if (onScaling)
            r.sizeDelta = MoveTowards(r.sizeDelta, size, scalingSpeed * dt);
    }

    static Vector2 MoveTowards(Vector2 from, Vector2 to, float most)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= most || len < 1e-6f) return to;
        return most <= 0 ? from : from + d / len * most;
    }
}

/// <summary>
/// A vertical shake of its object: for a while after <see cref="Shake"/>, every frame after the others it
/// sits a random offset above or below where it was, and it settles back there when the shake ends.
/// </summary>
public class ShakeScreen : Component
{
    public bool onShaking;
    /// <summary>The last offset.</summary>
    public float shakeValue = 0.3f;
    /// <summary>The current amplitude.</summary>
    public float shakingv = 0.3f;

    // Offsets are taken from where the shake found the object, so it wobbles in place instead of wandering off.
    Vector3 rest;
    double endsAt;

    /// <summary>Shakes by up to <paramref name="val"/> × 0.2 for <paramref name="dur"/> seconds; nothing while a shake runs.</summary>
    public void Shake(float val, float dur)
    {
        if (onShaking) return;
        onShaking = true;
        shakingv = val;
        rest = Transform.Position;
        endsAt = World.Time.GameTime + (float.IsFinite(dur) ? MathF.Max(0f, dur) : 0f);
    }

    protected override void LateUpdate()
    {
        if (!onShaking) return;
        if (World.Time.GameTime + 1e-5 >= endsAt)
        {
            shakingv = 0;
            onShaking = false;
            Transform.Position = rest;
            return;
        }
        shakeValue = World.Random.Range(-shakingv, shakingv) * 0.2f;
        Transform.Position = rest + new Vector3(0, shakeValue, 0);
    }

    protected override void OnDisable()
    {
        if (!onShaking) return;
        onShaking = false;
        shakingv = 0;
        Transform.Position = rest;
    }
}
