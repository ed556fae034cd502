using Silkfang.Engine;

namespace Silkfang.Game.Visuals;

/// <summary>
/// One place that tints and fades a fighter's whole model, so the warning flash of a wind-up and the
/// camera's see-through fade can both act on it without undoing each other. The base colours are read
/// when the look is first used; a colour is written only while the look differs from them.
/// </summary>
public sealed class FighterLook : Component
{
    /// <summary>Colour the model is drawn towards; its alpha is how far (0 none, 1 all the way).</summary>
    public Color flash = Color.Clear;
    /// <summary>Opacity the model eases to (1 solid).</summary>
    public float fade = 1f;
    /// <summary>How fast the opacity follows <see cref="fade"/> (per second).</summary>
    public float fadeSpeed = 6f;

    /// <summary>The opacity shown now.</summary>
    public float Opacity { get; private set; } = 1f;

    MeshRenderer[] parts = [];
    Color[] bases = [];
    bool read, dirty;
    Color shownFlash = Color.Clear;

    /// <summary>The look of <paramref name="go"/>, added when it has none.</summary>
    public static FighterLook Of(GameObject go) => go.GetComponent<FighterLook>() ?? go.AddComponent<FighterLook>();

    /// <summary>Sets the opacity at once (no easing).</summary>
    public void SnapOpacity(float opacity)
    {
        fade = Opacity = MathX.Clamp01(opacity);
        dirty = true;
    }

    void Read()
    {
        read = true;
        parts = GameObject.GetComponentsInChildren<MeshRenderer>(true);
        bases = new Color[parts.Length];
        for (int i = 0; i < parts.Length; i++) bases[i] = parts[i].color;
    }

    protected override void LateUpdate()
    {
        if (!read) Read();
        float want = MathX.Clamp01(fade);
        if (Opacity != want)
        {
            float step = fadeSpeed * World.Time.DeltaTime;
            Opacity = MathF.Abs(want - Opacity) <= step ? want : Opacity + MathF.Sign(want - Opacity) * step;
            dirty = true;
        }
        if (!shownFlash.Equals(flash)) dirty = true;
        if (!dirty) return;
        dirty = false;
        shownFlash = flash;
        float k = MathX.Clamp01(flash.a);
        for (int i = 0; i < parts.Length; i++)
        {
            var r = parts[i];
            if (!EngineObject.IsAlive(r)) continue;
            var b = bases[i];
            var c = k > 0f ? new Color(b.r + (flash.r - b.r) * k, b.g + (flash.g - b.g) * k, b.b + (flash.b - b.b) * k, b.a) : b;
            r.color = c.WithAlpha(b.a * Opacity);
        }
    }

    /// <summary>Gives the model back its own colours and lets go of it (it is handed to another object).</summary>
    public void Release()
    {
        Restore();
        parts = [];
        bases = [];
        read = true;
    }

    void Restore()
    {
        if (!read) return;
        for (int i = 0; i < parts.Length; i++)
            if (EngineObject.IsAlive(parts[i])) parts[i].color = bases[i];
    }

    // Leave the model as it was made (remains, pooled copies).
    protected override void OnDisable() => Restore();
}
