using Silkfang.Engine;

namespace Silkfang.Game.Story;

/// <summary>
/// A speaker's portrait drawn live: the portrait image of a line of dialogue shows what <see cref="camera"/> sees
/// (a close view of the speaker's face, into its render texture). The camera draws only while the portrait shows.
/// </summary>
public sealed class PortraitCamera : Component
{
    /// <summary>The camera looking at the speaker; it needs a render texture as its target.</summary>
    public Camera? camera;

    protected override void Awake()
    {
        if (camera?.targetTexture is not { } picture)
        {
            World.Log.Write($"PortraitCamera on \"{Name}\": no camera with a picture to show; the portrait keeps its colour");
            return;
        }
        if (GetComponent<UiImage>() is { } image) image.sprite = new Sprite(picture, name: Name);
    }

    protected override void OnEnable() { if (EngineObject.IsAlive(camera)) camera!.GameObject.SetActive(true); }

    protected override void OnDisable() { if (EngineObject.IsAlive(camera)) camera!.GameObject.SetActive(false); }
}
