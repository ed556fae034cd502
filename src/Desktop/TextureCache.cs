using Raylib_cs;
using ETexture = Silkfang.Engine.Texture;
using RColor = Raylib_cs.Color;

namespace Silkfang.Desktop;

/// <summary>
/// GPU copies of the engine's texture handles, uploaded once per handle (again when its pixels change). Flat-colour
/// handles need no upload: they are painted as rectangles. Render targets (the minimap) come from the renderer.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    readonly Dictionary<ETexture, (Texture2D tex, int version)> uploaded = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ETexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>The texture to draw for a handle; false for a flat colour (draw a rectangle of <see cref="ETexture.Color"/>).</summary>
    public bool TryGet(ETexture handle, out Texture2D texture, out bool flippedY)
    {
        flippedY = false;
        if (handle is Engine.RenderTexture rt)
        {
            var target = Target(rt);
            texture = target.Texture;
            flippedY = true;
            return true;
        }
        if (!handle.IsGenerated) { texture = default; return false; }
        if (uploaded.TryGetValue(handle, out var entry) && entry.version == handle.Version) { texture = entry.tex; return true; }
        if (entry.tex.Id != 0) Raylib.UnloadTexture(entry.tex);
        texture = Upload(handle);
        uploaded[handle] = (texture, handle.Version);
        return true;
    }

    /// <summary>The render target behind a render-texture handle, made at the handle's size on first use.</summary>
    public RenderTexture2D Target(Engine.RenderTexture handle)
    {
        if (targets.TryGetValue(handle, out var t)) return t;
        t = Raylib.LoadRenderTexture(handle.Width, handle.Height);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        targets[handle] = t;
        return t;
    }

    static Texture2D Upload(ETexture handle)
    {
        var pixels = handle.GetPixels();
        var img = Raylib.GenImageColor(handle.Width, handle.Height, new RColor(0, 0, 0, 0));
        var data = (RColor*)img.Data;
        for (int i = 0; i < pixels.Length; i++)
        {
            var (r, g, b, a) = pixels[i].ToBytes();
            data[i] = new RColor(r, g, b, a);
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public static RColor ToRl(Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var (tex, _) in uploaded.Values) Raylib.UnloadTexture(tex);
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        uploaded.Clear();
        targets.Clear();
    }
}
