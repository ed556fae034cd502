using System.Globalization;
using Silkfang.Engine;

namespace Silkfang.Game.Level;

/// <summary>
/// Says what the upgrade shop does: an upgrade the banked score cannot pay for (or one already at its top)
/// shows its price and its button in a refused look, and a press on any upgrade says what happened and why,
/// in the line under the upgrades. The purchase itself stays the shop's.
/// </summary>
public sealed class UpgradeFeedback : Component
{
    public SpiderMenu? menu;
    public UiButton? attackButton, defenceButton, healthButton;
    /// <summary>The line under the upgrades that answers a press.</summary>
    public UiText? message;
    public float messageSeconds = 4f;
    public Color refusedPrice = new(0.95f, 0.45f, 0.38f);
    public Color refusedButton = new(0.2f, 0.22f, 0.27f);
    public Color refusedLabel = new(0.6f, 0.62f, 0.6f);

    /// <summary>Purchases an upgrade can take (its bar fills by a fifth each).</summary>
    public const int Purchases = 5;

    readonly int[] shown = [-1, -1, -1];
    Color priceColor = new(0.95f, 0.95f, 0.92f), buttonColor = new(0.26f, 0.34f, 0.52f), labelColor = new(0.95f, 0.95f, 0.92f);
    bool colorsRead;
    float messageUntil = float.NegativeInfinity;

    public void Attack() => Explain(0);
    public void Defence() => Explain(1);
    public void Health() => Explain(2);

    static readonly string[] Names = ["Attack", "Defence", "Health"];

    (int price, UiImage? bar, UiText? priceText, UiButton? button) Row(int i) => i switch
    {
        0 => (menu!.Priceattack, menu._AttackBar, menu._Priceattack, attackButton),
        1 => (menu!.PriceDefence, menu._DefenceBar, menu._PriceDefence, defenceButton),
        _ => (menu!.PriceHealth, menu._HealthBar, menu._PriceHealth, healthButton),
    };

    /// <summary>0 open, 1 too dear, 2 at its top; as the shop decides a purchase.</summary>
    int State(int i)
    {
        var (price, bar, _, _) = Row(i);
        if (bar is null || !bar || bar.fillAmount >= 1f) return 2;
        return price < SpiderMenu.FirstPrice || price > menu!.TotalScore ? 1 : 0;
    }

    /// <summary>Purchases made so far, read from the bar (0.1 before the first, 0.2 more for each).</summary>
    static int Bought(UiImage? bar) =>
        bar is null || !bar ? 0 : Math.Clamp((int)MathF.Round((bar.fillAmount - SpiderMenu.FirstLevel) / SpiderMenu.LevelStep), 0, Purchases);

    /// <summary>What a press on upgrade <paramref name="i"/> does, said before the shop acts on it.</summary>
    public string Explain(int i)
    {
        if (!EngineObject.IsAlive(menu)) return "";
        var (price, bar, _, _) = Row(i);
        string name = Names[i];
        string text = State(i) switch
        {
            2 => $"{name} is as strong as it gets: all {Purchases} upgrades bought.",
            1 => $"Not enough score for {name}: it costs {N(price)} and you have {N(menu!.TotalScore)}. Win levels to bank more.",
            _ => $"{name} upgraded: {N(Bought(bar) + 1)} of {Purchases}." + (Bought(bar) + 1 < Purchases ? $" The next one costs {N(price > int.MaxValue / 2 ? int.MaxValue : price * 2)}." : ""),
        };
        Say(text);
        return text;
    }

    void Say(string text)
    {
        if (message is null || !message) return;
        message.text = text;
        messageUntil = (float)World.Time.UnscaledTime + messageSeconds;
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (!EngineObject.IsAlive(menu)) return;
        if (!colorsRead) ReadColors();
        for (int i = 0; i < 3; i++)
        {
            int state = State(i);
            if (state == shown[i]) continue;
            shown[i] = state;
            var (_, _, priceText, button) = Row(i);
            bool refused = state != 0;
            if (priceText is not null && priceText) priceText.color = refused ? refusedPrice : priceColor;
            if (button is not null && button)
            {
                if (button.GetComponent<UiImage>() is { } img) img.color = refused ? refusedButton : buttonColor;
                if (button.GetComponentInChildren<UiText>() is { } label) label.color = refused ? refusedLabel : labelColor;
            }
        }
        if (message is not null && message && !string.IsNullOrEmpty(message.text) && (float)World.Time.UnscaledTime >= messageUntil) message.text = "";
    }

    void ReadColors()
    {
        colorsRead = true;
        var (_, _, priceText, button) = Row(0);
        if (priceText is not null && priceText) priceColor = priceText.color;
        if (button is not null && button)
        {
            if (button.GetComponent<UiImage>() is { } img) buttonColor = img.color;
            if (button.GetComponentInChildren<UiText>() is { } label) labelColor = label.color;
        }
    }
}
