using System.Numerics;

namespace Silkfang.Engine.Tests;

public class ViewVolumesTests
{
    /// <summary>A 16:9 camera at the origin looking along +z with a 60° vertical field of view and far plane 100.</summary>
    static (World w, Camera cam) Scene()
    {
        var w = new World();
        w.Screen.Width = 1600;
        w.Screen.Height = 900;
        var cam = w.CreateObject("Camera").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 100f;
        return (w, cam);
    }

    [Theory]
    [InlineData(0f, 0f, 20f, true)]       // straight ahead
    [InlineData(0f, 0f, -5f, false)]      // behind
    [InlineData(0f, 0f, -1f, true)]       // just behind, but within the margin
    [InlineData(19f, 0f, 20f, true)]      // right, inside the wide 16:9 view
    [InlineData(24f, 0f, 20f, false)]     // right, beyond the side of the view
    [InlineData(0f, 16f, 20f, false)]     // above the top of the view
    [InlineData(0f, 0f, 103f, false)]     // past the far plane
    public void ASphereIsSeenOnlyInsideSomeCamerasView(float x, float y, float z, bool seen)
    {
        var (w, _) = Scene();
        Assert.Equal(seen, w.Rendering.Views.MayBeSeen(new Vector3(x, y, z), 0.5f));
    }

    [Fact]
    public void FogEndHidesWhatTheMapCameraStillShowsAndNoCameraSeesAll()
    {
        var (w, cam) = Scene();
        w.Rendering.fog = true;
        w.Rendering.fogMode = FogMode.Linear;
        w.Rendering.fogStartDistance = 10f;
        w.Rendering.fogEndDistance = 40f;
        var far = new Vector3(0, 0, 60f);
        Assert.False(w.Rendering.Views.MayBeSeen(far, 0.5f));

        // A map camera straight above that point draws without fog.
        var map = w.CreateObject("Map");
        map.Transform.Position = new Vector3(0, 30, 60);
        map.Transform.Rotation = MathX.Euler(90, 0, 0);
        var mapCam = map.AddComponent<Camera>();
        mapCam.orthographic = true;
        mapCam.orthographicSize = 10f;
        w.Step(0.02f);
        Assert.True(w.Rendering.Views.MayBeSeen(far, 0.5f));
        Assert.False(w.Rendering.Views.MayBeSeen(new Vector3(40, 0, 60), 0.5f));

        // Cameras switched off see nothing; with none left, everything counts as seen.
        map.SetActive(false);
        w.Step(0.02f);
        Assert.False(w.Rendering.Views.MayBeSeen(far, 0.5f));
        cam.Enabled = false;
        w.Step(0.02f);
        Assert.True(w.Rendering.Views.MayBeSeen(far, 0.5f));
    }
}
