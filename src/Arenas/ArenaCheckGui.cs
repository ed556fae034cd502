using Silkfang.Engine;

namespace Silkfang.Arenas;

/// <summary>
/// The calibration view's immediate-mode boxes: one near the top left corner, two overlapping ones of depth 0
/// and 1 (the front one recorded first), and the picture a camera draws into its texture.
/// </summary>
public sealed class ArenaCheckGui : Component
{
    public Color box = new(0, 1, 0);
    public Color front = new(1, 0.5f, 0);
    public Color back = new(0.5f, 0, 1);
    /// <summary>The camera whose texture is shown below the boxes.</summary>
    public Camera? pictureCamera;

    Texture? solid, frontTexture, backTexture;

    protected override void Awake()
    {
        solid = Texture.Solid("check gui box", box);
        frontTexture = Texture.Solid("check gui front", front);
        backTexture = Texture.Solid("check gui back", back);
    }

    protected override void OnGui()
    {
        var gui = World.Gui;
        gui.DrawTexture(new Rect(20, 20, 100, 60), solid);
        gui.Depth = 0;
        gui.DrawTexture(new Rect(140, 20, 100, 60), frontTexture);
        gui.Depth = 1;
        gui.DrawTexture(new Rect(190, 20, 100, 60), backTexture);
        gui.Depth = 0;
        if (pictureCamera is not null && pictureCamera && pictureCamera.targetTexture is { } picture)
            gui.DrawTexture(new Rect(20, 100, 160, 90), picture);
    }
}
