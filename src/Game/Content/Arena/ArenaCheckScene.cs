using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Content.Arena;

/// <summary>
/// A calibration view for the desktop renderer: flat unlit colours at known places, so a screenshot shows at a
/// glance (and a test checks) that left is left, up is up, the minimap faces north and both GUIs land where
/// they are asked to. Camera at the origin looking along +Z; red block to the right (+X), blue to the left;
/// in the minimap (top right) magenta lies north (+Z) and cyan east (+X).
/// </summary>
public static class ArenaCheckScene
{
    public const string Name = "ArenaCheck";

    public static readonly Color Right = new(1, 0, 0), Left = new(0, 0, 1), Up = new(1, 1, 1);
    public static readonly Color North = new(1, 0, 1), East = new(0, 1, 1);
    public static readonly Color GuiBox = new(0, 1, 0), UiBox = new(1, 1, 0);
    /// <summary>Two overlapping GUI boxes: the front one is recorded first at depth 0, the back one later at depth 1.</summary>
    public static readonly Color TargetBackground = new(0.3f, 0, 0);
    public static readonly RenderTexture Target = new("check camera picture", 160, 90);
    public static readonly Color GuiFront = new(1, 0.5f, 0), GuiBack = new(0.5f, 0, 1);

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        world.Rendering.fog = false;
        world.Rendering.skyColor = new Color(0.2f, 0.2f, 0.2f);

        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60;
        c.clearFlags = CameraClear.SolidColor;
        c.backgroundColor = new Color(0.1f, 0.1f, 0.1f);

        Block(world, "Right Block", new Vector3(3, 0, 8), new Vector3(2, 2, 2), Right);
        Block(world, "Left Block", new Vector3(-3, 0, 8), new Vector3(2, 2, 2), Left);
        Block(world, "Top Block", new Vector3(0, 3, 8), new Vector3(1, 1, 1), Up);

        // Far below the main view, seen only by the map.
        Block(world, "North Block", new Vector3(0, -50, 6), new Vector3(4, 1, 4), North);
        Block(world, "East Block", new Vector3(6, -50, 0), new Vector3(4, 1, 4), East);
        var map = world.CreateObject("Minimap Camera");
        map.Transform.Position = new Vector3(0, -40, 0);
        map.Transform.EulerAngles = new Vector3(90, 0, 0);
        var m = map.AddComponent<Camera>();
        m.orthographic = true;
        m.orthographicSize = 10;
        m.rect = new Rect(0.75f, 0.05f, 0.2f, 0.2f * 16f / 9f);
        m.depth = 1;
        m.clearFlags = CameraClear.SolidColor;
        m.backgroundColor = new Color(0, 0, 0);

        // A camera drawing into a texture that the GUI shows: the white block fills the top half of its picture.
        var eye = world.CreateObject("Texture Camera");
        eye.Transform.Rotation = MathX.LookRotation(MathX.Normalize(new Vector3(0, 2.5f, 8)));
        var tc = eye.AddComponent<Camera>();
        tc.fieldOfView = 20;
        tc.targetTexture = Target;
        tc.clearFlags = CameraClear.SolidColor;
        tc.backgroundColor = TargetBackground;

        world.CreateObject("Check Gui").AddComponent<ArenaCheckGui>();

        var canvas = world.CreateObject("Check Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        var img = world.CreateObject("Check Image");
        img.Transform.SetParent(canvas.Transform, false);
        var r = img.AddComponent<UiRect>();
        r.anchorMin = r.anchorMax = r.pivot = new Vector2(0, 1);
        r.anchoredPosition = new Vector2(20, -20);
        r.sizeDelta = new Vector2(100, 60);
        img.AddComponent<UiImage>().color = UiBox;
    }

    static void Block(World world, string name, Vector3 at, Vector3 size, Color color)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = at;
        MeshRenderer.Add(go, MeshShape.Box, size, color).unlit = true;
    }
}

/// <summary>Draws one solid box near the top left corner through the immediate-mode GUI.</summary>
public sealed class ArenaCheckGui : Component
{
    static readonly Texture Solid = Texture.Solid("check gui box", ArenaCheckScene.GuiBox);
    static readonly Texture Front = Texture.Solid("check gui front", ArenaCheckScene.GuiFront);
    static readonly Texture Back = Texture.Solid("check gui back", ArenaCheckScene.GuiBack);

    protected override void OnGui()
    {
        var gui = World.Gui;
        gui.DrawTexture(new Rect(20, 20, 100, 60), Solid);
        gui.Depth = 0;
        gui.DrawTexture(new Rect(140, 20, 100, 60), Front);
        gui.Depth = 1;
        gui.DrawTexture(new Rect(190, 20, 100, 60), Back);
        gui.Depth = 0;
        gui.DrawTexture(new Rect(20, 100, 160, 90), ArenaCheckScene.Target);
    }
}
