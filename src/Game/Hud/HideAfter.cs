using Silkfang.Engine;

namespace Silkfang.Game.Hud;

/// <summary>Hides its object a few seconds after it is shown (announcements).</summary>
public sealed class HideAfter : Component
{
    public float seconds = 4f;
    float shownAt;

    protected override void OnEnable() => shownAt = World.Time.GameTimeF;

    protected override void Update()
    {
        if (World.Time.GameTimeF - shownAt >= seconds) GameObject.SetActive(false);
    }
}
