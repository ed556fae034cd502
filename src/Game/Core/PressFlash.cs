using System.Collections;
using Silkfang.Engine;

namespace Silkfang.Game.Core;

/// <summary>
/// The pressed look of an on-screen button: its down picture for <see cref="Seconds"/> after a press. A button
/// pressed again meanwhile (a held one presses every frame) keeps the look until its last press has had its moment.
/// </summary>
public sealed class PressFlash
{
    public const float Seconds = 0.1f;

    double lastPress = double.NegativeInfinity;

    /// <summary>
    /// The routine that shows <paramref name="down"/> on <paramref name="image"/>, then <paramref name="up"/>;
    /// <paramref name="unscaled"/> counts real time (a button that opens a window stopping the game's).
    /// </summary>
    public IEnumerator Show(World world, UiScreenImage? image, Texture? down, Texture? up, bool unscaled)
    {
        if (down is null || image is null) yield break;
        image.texture = down;
        lastPress = Now(world, unscaled);
        yield return unscaled ? new WaitUnscaled(Seconds) : new WaitSeconds(Seconds);
        if (Now(world, unscaled) - lastPress >= Seconds - 1e-4) image.texture = up;
    }

    static double Now(World world, bool unscaled) => unscaled ? world.Time.UnscaledTime : world.Time.GameTime;
}
