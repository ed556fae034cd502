using System.Globalization;
using Silkfang.Engine;

namespace Silkfang.Game.Level;

/// <summary>
/// The ending after the last level: says what the spider did (the levels won, the score banked) and goes back to
/// the menu on its button, Enter, Escape or the pad's A, B or Start; after a short pause, so a key still held
/// from the result panel does not skip it.
/// </summary>
public sealed class EndingScreen : Component
{
    public UiText? levelsText, scoreText;
    public string menuScene = "Menu";
    /// <summary>Seconds before a key leaves the ending.</summary>
    public float pause = 1f;

    float shownAt;
    bool leaving;

    protected override void Start()
    {
        shownAt = (float)World.Time.UnscaledTime;
        World.Input.SetPointerFree(true);
        var progress = World.Services.Get<ILevelProgress>();
        int won = 0, all = 0;
        if (progress is not null)
            foreach (var l in progress.Levels)
            {
                if (l.kind != "level") continue;
                all++;
                if (progress.IsCompleted(l.name)) won++;
            }
        if (levelsText is not null && levelsText) levelsText.text = $"Levels won: {N(won)} of {N(all)}";
        if (scoreText is not null && scoreText) scoreText.text = "Score banked: " + N(StoredValues.Score(World));
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if ((float)World.Time.UnscaledTime - shownAt < pause) return;
        var input = World.Input;
        if (input.GetKeyDown("return") || input.GetKeyDown("escape") || input.GetKeyDown("joystick button 0")
            || input.GetKeyDown("joystick button 1") || input.GetKeyDown("joystick button 7"))
            ToMenu();
    }

    /// <summary>Back to the menu (the ending's button).</summary>
    public void ToMenu()
    {
        if (leaving) return;
        leaving = true;
        World.Scenes.Load(menuScene);
    }
}
