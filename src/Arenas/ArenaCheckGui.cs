using Silkfang.Engine;

namespace Silkfang.Arenas;

/// <summary>
/// The calibration view's immediate-mode boxes: one near the top left corner, two overlapping ones of depth 0
/// and 1 (the front one recorded first), the picture a camera draws into its texture, and a world overlay
/// half under the retained image in the bottom left corner (the image must cover it).
/// </summary>
public sealed class ArenaCheckGui : Component
{
    public Color box = new(0, 1, 0);
    public Color front = new(1, 0.5f, 0);
    public Color back = new(0.5f, 0, 1);
    public Color overlay = new(1, 0, 0.5f);
    /// <summary>The camera whose texture is shown below the boxes.</summary>
    public Camera? pictureCamera;

    Texture? solid, frontTexture, backTexture, overlayTexture;

    protected override void Awake()
    {
        solid = Texture.Solid("check gui box", box);
        frontTexture = Texture.Solid("check gui front", front);
        backTexture = Texture.Solid("check gui back", back);
        overlayTexture = Texture.Solid("check gui world overlay", overlay);
    }

    protected override void OnGui()
    {
        var gui = World.Gui;
        gui.DrawTexture(new Rect(20, 20, 100, 60), solid);
        gui.Depth = 0;
        gui.DrawTexture(new Rect(140, 20, 100, 60), frontTexture);
        gui.Depth = 1;
        gui.DrawTexture(new Rect(190, 20, 100, 60), backTexture);
        gui.Depth = Gui.WorldDepth;
        gui.DrawTexture(new Rect(60, World.Screen.Height - 100, 100, 60), overlayTexture);
        gui.Depth = 0;
        if (pictureCamera is not null && pictureCamera && pictureCamera.targetTexture is { } picture)
            gui.DrawTexture(new Rect(20, 100, 160, 90), picture);
    }
}
