using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Story;

/// <summary>
/// A speaker's portrait drawn live: the portrait image of a line of dialogue shows what <see cref="camera"/> sees
/// (a close view of the speaker's face, into its render texture). The camera draws only while the portrait shows.
/// A speaker that walks about (an ally, a boss) is named in <see cref="subject"/>: while the portrait shows, the
/// camera stands at <see cref="eye"/> in the speaker's own frame and looks at <see cref="lookAt"/>; without a
/// subject the camera stays where the scene put it.
/// </summary>
public sealed class PortraitCamera : Component
{
    /// <summary>The camera looking at the speaker; it needs a render texture as its target.</summary>
    public Camera? camera;
    /// <summary>The speaker's object, found by name when the portrait shows (it may be spawned during play).</summary>
    public string subject = "";
    /// <summary>Where the camera stands, in the speaker's frame (forward is +Z).</summary>
    public Vector3 eye = new(0, 1, 2);
    /// <summary>The point of the speaker's face the camera looks at, in the speaker's frame.</summary>
    public Vector3 lookAt = new(0, 1, 0);

    GameObject? found;
    bool warnedMissing;

    protected override void Awake()
    {
        if (camera?.targetTexture is not { } picture)
        {
            World.Log.Write($"PortraitCamera on \"{Name}\": no camera with a picture to show; the portrait keeps its colour");
            return;
        }
        if (GetComponent<UiImage>() is { } image) image.sprite = new Sprite(picture, name: Name);
    }

    protected override void OnEnable()
    {
        if (!EngineObject.IsAlive(camera)) return;
        camera!.GameObject.SetActive(true);
        if (subject.Length == 0) return;
        found = World.Find(subject);
        if (found is null && !warnedMissing)
        {
            World.Log.Write($"PortraitCamera on \"{Name}\": no \"{subject}\" to look at; the camera stays where it stands");
            warnedMissing = true;
        }
        Follow();
    }

    protected override void OnDisable() { if (EngineObject.IsAlive(camera)) camera!.GameObject.SetActive(false); }

    protected override void LateUpdate() => Follow();

    void Follow()
    {
        if (!EngineObject.IsAlive(found) || !EngineObject.IsAlive(camera)) return;
        var at = found!.Transform;
        var cam = camera!.Transform;
        cam.Position = at.Position + Vector3.Transform(eye, at.Rotation);
        cam.LookAt(at.Position + Vector3.Transform(lookAt, at.Rotation));
    }
}
