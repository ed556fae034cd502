namespace Silkfang.Engine;

/// <summary>
/// A look for the sky, shared by whatever shows it: a name and a colour (and a picture, when it has one). The
/// renderer's sky stands in for a skybox with <see cref="RenderSettings.skyColor"/> and <see cref="RenderSettings.skyName"/>.
/// </summary>
public sealed class SkyMaterial : ISharedReference
{
    public string name = "";
    public Color color = Color.White;
    public Texture? mainTexture;

    /// <summary>Shows this material as the sky.</summary>
    public void ApplyAsSky(RenderSettings settings)
    {
        settings.skyColor = color;
        settings.skyName = name;
    }
}
