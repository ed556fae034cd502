using System.Numerics;

namespace Silkfang.Engine.Tests;

public class RenderingTests
{
    [Fact]
    public void Main_camera_projects_with_y_from_the_bottom_and_rays_go_back_through_the_point()
    {
        var w = new World();
        w.Screen.Width = 800;
        w.Screen.Height = 600;
        var other = w.CreateObject("AllyCam").AddComponent<Camera>();
        var go = w.CreateObject("cam");
        go.Tag = "MainCamera";
        var cam = go.AddComponent<Camera>();
        Assert.Same(cam, Camera.Main(w));
        go.Transform.Position = new Vector3(0, 0, -10);

        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(new Vector3(400, 300, 10), centre);
        var above = cam.WorldToScreenPoint(new Vector3(0, 2, 0));
        Assert.True(above.Y > 300);
        Assert.True(cam.WorldToGuiPoint(new Vector3(0, 2, 0)).Y < 300);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0);

        var gui = cam.WorldToGuiPoint(new Vector3(3, 1, 5));
        var ray = cam.ScreenPointToRay(new Vector2(gui.X, gui.Y));
        var onRay = ray.GetPoint(Vector3.Distance(ray.origin, new Vector3(3, 1, 5)));
        Assert.True(Vector3.Distance(onRay, new Vector3(3, 1, 5)) < 1e-3f);

        go.SetActive(false);
        Assert.Null(Camera.Main(w));
        Assert.Equal(new[] { other }, w.Rendering.Cameras);
    }

    [Fact]
    public void Minimap_camera_draws_into_its_target_and_cameras_sort_by_depth()
    {
        var w = new World();
        var main = w.CreateObject("main").AddComponent<Camera>();
        var mini = w.CreateObject("minimap").AddComponent<Camera>();
        mini.depth = -1;
        mini.orthographic = true;
        mini.targetTexture = new RenderTexture("minimap", 256, 256);
        mini.rect = new Rect(0.75f, 0, 0.25f, 0.25f);
        Assert.Equal(new[] { mini, main }, w.Rendering.Cameras);
        Assert.Equal(new Rect(192, 0, 64, 64), mini.PixelRect);
        mini.Transform.Position = new Vector3(0, 50, 0);
        mini.Transform.Rotation = MathX.Euler(90, 0, 0);
        var p = mini.WorldToGuiPoint(Vector3.Zero);
        Assert.Equal(224f, p.X, 3);
        Assert.Equal(32f, p.Y, 3);
    }

    [Theory]
    [InlineData(FogMode.Linear, 150f, 0.5f)]
    [InlineData(FogMode.Exponential, 100f, 0.632f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.632f)]
    public void Fog_factor_follows_its_mode(FogMode mode, float distance, float expected)
    {
        var r = new World().Rendering;
        r.fog = true;
        r.fogMode = mode;
        r.fogDensity = 0.01f;
        r.fogStartDistance = 0;
        r.fogEndDistance = 300;
        Assert.Equal(expected, r.FogFactor(distance), 3);
        r.fog = false;
        Assert.Equal(0f, r.FogFactor(distance));
    }

    [Fact]
    public void Colour_blend_ends_exactly_on_its_target()
    {
        var a = new Color(0.1f, 0.2f, 0.3f);
        var b = new Color(0.7f, 0.3f, 0.9f, 0.5f);
        Assert.Equal(b, Color.Lerp(a, b, 1f));
        Assert.Equal(b, Color.Lerp(a, b, 3f));
        Assert.Equal(a, Color.Lerp(a, b, -1f));
    }

    [Fact]
    public void Copies_keep_textures_and_clips_by_reference()
    {
        var w = new World();
        var t = w.CreateTemplate("pickup");
        var r = t.AddComponent<MeshRenderer>();
        r.texture = Texture.Disc("coin", Color.Yellow);
        r.shape = MeshShape.Cylinder;
        var s = t.AddComponent<AudioSource>();
        s.clip = AudioClip.Tone("ding", 660, 0.1f);
        s.playOnAwake = false;
        var copy = w.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        Assert.Same(r.texture, copy.GetComponent<MeshRenderer>()!.texture);
        Assert.Same(s.clip, copy.GetComponent<AudioSource>()!.clip);
        Assert.Equal(MeshShape.Cylinder, copy.GetComponent<MeshRenderer>()!.shape);
        Assert.Equal(Color.Clear, r.texture.GetPixels()[0]);
    }

    [Fact]
    public void A_burst_plays_when_its_object_is_activated_and_ends_after_its_duration()
    {
        var w = new World();
        var go = w.CreateObject("RescueSparkles");
        go.SetActive(false);
        var burst = go.AddComponent<ParticleBurst>();
        burst.duration = 1f;
        w.Step(0.02f);
        Assert.False(burst.isPlaying);
        go.SetActive(true);
        Assert.Equal(0f, burst.Progress);
        for (int i = 0; i < 25; i++) w.Step(0.02f);
        Assert.Equal(0.5f, burst.Progress, 3);
        for (int i = 0; i < 26; i++) w.Step(0.02f);
        Assert.False(burst.isPlaying);

        // Hidden mid-burst, it is over: shown again (without playing on enable) it shows no rest of it.
        burst.playOnEnable = false;
        burst.Play();
        w.Step(0.02f);
        go.SetActive(false);
        go.SetActive(true);
        Assert.False(burst.isPlaying);

        var hidden = w.CreateObject("mine").AddComponent<MeshRenderer>();
        Assert.True(hidden.IsShown);
        hidden.visible = false;
        Assert.False(hidden.IsShown);
    }
}
