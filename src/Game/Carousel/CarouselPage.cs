using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Carousel;

/// <summary>How a page comes in once the carousel turns to it.</summary>
public enum PageEntrance
{
    /// <summary>Shows at once.</summary>
    None,
    /// <summary>Rises a little from below as it fades in.</summary>
    Rise,
    /// <summary>Falls in from above and bounces to rest.</summary>
    Drop,
    /// <summary>Fades in where it stands.</summary>
    Fade,
    /// <summary>Swings in from the side it came from, past its place and back.</summary>
    Swing,
}

/// <summary>
/// One page of a <see cref="PageCarousel"/>: the carousel places it, and when the carousel turns to it the page
/// plays its own entrance on its <see cref="card"/> (moving it and fading everything drawn on it), in unscaled
/// time so a paused menu still moves.
/// </summary>
public sealed class CarouselPage : Component
{
    public PageEntrance entrance = PageEntrance.Rise;
    /// <summary>Seconds the entrance takes.</summary>
    public float duration = 0.45f;
    /// <summary>Pixels the card travels in (Rise, Drop, Swing).</summary>
    public float distance = 36f;
    /// <summary>What moves and fades; the page's first child with a rect when not set.</summary>
    public UiRect? card;

    /// <summary>True while the entrance plays.</summary>
    public bool Playing => playing;
    /// <summary>Seconds into the entrance.</summary>
    public float Elapsed => elapsed;
    /// <summary>The card's offset from its place now (zero at rest).</summary>
    public Vector2 Offset => offset;
    /// <summary>The share of their own opacity the card's graphics show now (1 at rest).</summary>
    public float Opacity => opacity;

    readonly List<UiGraphic> graphics = new();
    readonly List<float> alphas = new();
    Vector2 rest, offset;
    float elapsed, opacity = 1f;
    int side = 1;
    bool playing;

    /// <summary>The card that moves: <see cref="card"/>, else the page's first child with a rect.</summary>
    public UiRect? Card
    {
        get
        {
            if (EngineObject.IsAlive(card)) return card;
            var t = Transform;
            for (int i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).GameObject.GetComponent<UiRect>() is { } r) return card = r;
            return null;
        }
    }

    /// <summary>Starts the entrance; <paramref name="fromSide"/> is +1 when the page came in from the right.</summary>
    public void Play(int fromSide)
    {
        var c = Card;
        if (c is null || entrance == PageEntrance.None || duration <= 0f) return;
        if (playing) Apply(Vector2.Zero, 1f); // a turn in the middle of an entrance starts it over from rest
        else rest = c.anchoredPosition;
        graphics.Clear();
        alphas.Clear();
        foreach (var g in c.GameObject.GetComponentsInChildren<UiGraphic>())
        {
            graphics.Add(g);
            alphas.Add(g.color.a);
        }
        side = fromSide >= 0 ? 1 : -1;
        elapsed = 0f;
        playing = true;
        Step(0f);
    }

    /// <summary>Ends the entrance at once, the card at rest.</summary>
    public void Finish()
    {
        if (!playing) return;
        Apply(Vector2.Zero, 1f);
        playing = false;
    }

    protected override void Update()
    {
        if (playing) Step(World.Time.UnscaledDeltaTime);
    }

    protected override void OnDisable() => Finish();

    void Step(float dt)
    {
        elapsed += dt;
        float t = MathX.Clamp01(elapsed / duration);
        var (move, fade) = Shape(entrance, t, distance, side);
        Apply(move, fade);
        if (t >= 1f) { Apply(Vector2.Zero, 1f); playing = false; }
    }

    /// <summary>The card's offset and opacity <paramref name="t"/> of the way (0 to 1) through an entrance.</summary>
    public static (Vector2 move, float fade) Shape(PageEntrance kind, float t, float distance, int side)
    {
        t = MathX.Clamp01(t);
        float easeOut = 1f - (1f - t) * (1f - t) * (1f - t);
        switch (kind)
        {
            case PageEntrance.Rise: return (new Vector2(0, distance * (1f - easeOut)), easeOut);
            case PageEntrance.Drop: return (new Vector2(0, -distance * (1f - Bounce(t))), MathX.Clamp01(t * 3f));
            case PageEntrance.Fade: return (Vector2.Zero, t * t * (3f - 2f * t));
            case PageEntrance.Swing:
                // A damped swing: starts out on the side it came from, overshoots its place once and settles.
                float swing = MathF.Exp(-4.5f * t) * MathF.Cos(t * MathF.PI * 2.5f) * (1f - t);
                return (new Vector2(side * distance * swing, 0), MathX.Clamp01(t * 2.5f));
            default: return (Vector2.Zero, 1f);
        }
    }

    // Falls to rest with two shrinking bounces, reaching exactly 1 at the end.
    static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return MathF.Min(1f, n * t * t + 0.984375f);
    }

    void Apply(Vector2 move, float fade)
    {
        offset = move;
        opacity = fade;
        var c = Card;
        if (c is not null) c.anchoredPosition = rest + move;
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (!EngineObject.IsAlive(g)) continue;
            g.color = g.color.WithAlpha(alphas[i] * fade);
        }
    }
}
