/*
 * Checks the picture and camera steps of a sequence in a small world built by SequenceRig. A test
 * starts a sequence and, where the effect takes time, steps frames at 64 a second, reading the
 * outcome from the component that does the work, such as FadeImage, MoveImage or ShakeScreen. A
 * fade, move or shake outlives the step that began it, so ActivateEvent returns before it is
 * finished. Camera steps take one of two routes, depending on whether the world has a follow
 * camera.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Movement;
using Silkfang.Game.Story;
using static Silkfang.Game.Story.EventSetting;
using static Silkfang.Game.Tests.Story.SequenceRig;

namespace Silkfang.Game.Tests.Story;

/// <summary>Fades and moves of UI pictures, and the camera work of a sequence.</summary>
public class PictureAndCameraTests
{
    /// <summary>
    /// Builds a fade from clear to black at 0.8 alpha; the seconds go into floatVar3, and zero or
    /// less must make the change immediate.
    /// </summary>
    static Action<EventSetting> FadeStep(UiImage image, float seconds) =>
        S(ParametersType.FadeImage, s => { s.imageVar = image; s.colorVar = Color.Clear; s.colorVar2 = new Color(0, 0, 0, 0.8f); s.floatVar3 = seconds; });

    [Fact]
    public void A_fade_lasts_its_seconds_plus_one_frame_and_ends_on_the_end_colour_exactly()
    {
        var r = new SequenceRig();
        var overlay = r.DialogueUi().overlay;
        var a = r.Sequence("Dusk", FadeStep(overlay, 0.5f), Count(1));
        a.ActivateEvent();
        Assert.Equal(1, r.Vars[1]); // the fade goes on by itself
        Assert.Equal(Color.Clear, overlay.color);
        var fade = overlay.GetComponent<FadeImage>()!;
        int frames = 0;
        var seen = new List<float>();
        // The cap of 200 frames keeps a fade that never finishes from hanging the test; it then
        // fails on the frame count instead.
        while (fade.fading && frames < 200)
        {
            r.Step();
            frames++;
            seen.Add(overlay.color.a);
        }
        Assert.Equal(32 + 1, frames); // 0.5 s at 64 frames a second, and the frame that writes the end
        Assert.Equal(new Color(0, 0, 0, 0.8f), overlay.color);
        // Comparing the list with its sorted copy shows that the alpha never drops from one frame
        // to the next.
        Assert.Equal(seen.OrderBy(x => x), seen);
        // The last frame but one is still below 0.8, so the end colour is written by the final
        // frame and not reached early.
        Assert.True(seen[^2] < 0.8f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_fade_of_no_time_is_at_once(float seconds)
    {
        var r = new SequenceRig();
        var overlay = r.DialogueUi().overlay;
        // No frame is stepped here, so the end colour has to be written inside ActivateEvent
        // itself.
        r.Sequence("Cut", FadeStep(overlay, seconds)).ActivateEvent();
        Assert.Equal(new Color(0, 0, 0, 0.8f), overlay.color);
        Assert.False(overlay.GetComponent<FadeImage>()!.fading);
    }

    [Fact]
    public void A_later_fade_starts_over_from_its_own_first_colour()
    {
        var r = new SequenceRig();
        var overlay = r.DialogueUi().overlay;
        // The second fade cuts in after 0.25 s, when the first is about a quarter done, near 0.2
        // alpha. Full black at that moment shows the new fade begins at its own colorVar and not
        // at the colour it finds.
        var a = r.Sequence("Dusk", FadeStep(overlay, 1), Wait(0.25f),
            S(ParametersType.FadeImage, s => { s.imageVar = overlay; s.colorVar = Color.Black; s.colorVar2 = Color.Clear; s.floatVar3 = 0.25f; }));
        a.ActivateEvent();
        r.StepSeconds(0.25f);
        Assert.Equal(Color.Black, overlay.color);
        r.StepSeconds(0.5f);
        // At 0.75 s in all, the first fade would still have been running, so a clear overlay also
        // shows that it no longer writes to the image.
        Assert.Equal(Color.Clear, overlay.color);
    }

    [Fact]
    public void An_image_move_shows_the_image_moves_and_resizes_at_its_speeds_and_stays_on()
    {
        var r = new SequenceRig();
        var banner = r.DialogueUi().box;
        var rect = banner.Rect;
        rect.anchoredPosition = new Vector2(0, -200);
        rect.sizeDelta = new Vector2(100, 40);
        var a = r.Sequence("Banner", S(ParametersType.MoveImage, s =>
        {
            s.imageVar = banner; s.vector3Var = new Vector3(0, 40, 0); s.floatVar4 = 320; s.boolVar2 = true; s.vector2Var = new Vector2(420, 40); s.floatVar5 = 640;
        }));
        r.Step();
        a.ActivateEvent();
        Assert.True(banner.GameObject.ActiveSelf);
        r.Step(32);
        Assert.Equal(-200 + 160, rect.anchoredPosition.Y, 2); // 320 px/s for half a second
        Assert.Equal(420, rect.sizeDelta.X, 2);                // 640 px/s: already there
        r.StepSeconds(1);
        // 40 px were left after the first half second for the way to 0, and 40 more to the target:
        // 80 px at 320 px/s take 0.25 s. The rest of the second must not carry the image past it.
        Assert.Equal(new Vector2(0, 40), rect.anchoredPosition);
        var mover = banner.GetComponent<MoveImage>()!;
        // Both flags stay true after arrival, so they cannot be used to tell that the move is
        // done.
        Assert.True(mover.onMoving && mover.onScaling);
    }

    /// <summary>A follow camera tagged "MainCamera" behind the hero.</summary>
    static ARPGcameraC FollowCamera(SequenceRig r)
    {
        var cam = r.Thing("FollowCamera", new Vector3(0, 2, -4)).AddComponent<ARPGcameraC>();
        cam.target = r.hero.Transform;
        r.Step();
        return cam;
    }

    [Fact]
    public void A_camera_step_turns_the_follow_camera_to_its_target_snaps_it_there_and_holds_it()
    {
        var r = new SequenceRig();
        var cam = FollowCamera(r);
        var mark = r.Thing("CamMark", new Vector3(6, 3, 30));
        mark.Transform.EulerAngles = new Vector3(10, 180, 0);
        // The first step aims at the mark and freezes the camera, the wait keeps it there, and the
        // last step gives the target back to the hero and lifts the freeze. Without that last step
        // the camera would stay held.
        var a = r.Sequence("Look", S(ParametersType.SetCameraTarget, s => { s.target = mark.Transform; s.boolVar2 = true; s.boolVar3 = true; }), Wait(1),
            S(ParametersType.SetCameraTarget, s => { s.targetIsPlayer = true; s.boolVar2 = false; }));
        a.ActivateEvent();
        Assert.Same(mark.Transform, cam.target);
        Assert.True(r.Globals.freezeCam);
        r.Step(10);
        Assert.Equal(mark.Transform.Position, cam.Transform.Position);
        r.StepSeconds(1);
        Assert.Same(r.hero.Transform, cam.target);
        Assert.False(r.Globals.freezeCam);
    }

    [Fact]
    public void Without_a_follow_camera_the_camera_hears_the_messages_and_shakes_in_place()
    {
        var r = new SequenceRig();
        var cam = r.Thing("Eye", new Vector3(0, 5, 0));
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var probe = cam.AddComponent<EventProbe>();
        var mark = r.Thing("Mark");
        // With no ARPGcameraC in the world, both steps reach the camera as messages, which the
        // probe writes down; the shake message carries floatVar2.
        var a = r.Sequence("Quake",
            S(ParametersType.SetCameraTarget, s => s.target = mark.Transform),
            S(ParametersType.ScreenShake, s => { s.floatVar = 1; s.floatVar2 = 0.5f; }));
        r.Step();
        a.ActivateEvent();
        Assert.Equal(["SetNewTarget Mark", "Shake 0.5"], probe.heard);
        var shaker = cam.GetComponent<ShakeScreen>()!;
        float most = 0;
        for (int i = 0; i < 20; i++)
        {
            r.Step();
            // Keeps the largest offset seen, because a camera that never moved would also pass the
            // range check below.
            most = MathF.Max(most, MathF.Abs(cam.Transform.Position.Y - 5));
            Assert.InRange(cam.Transform.Position.Y, 5 - 0.2f, 5 + 0.2f);
        }
        Assert.True(most > 0, "it shook");
        // The 20 frames above are about 0.31 s, so this brings the total to about 0.81 s, past the
        // shake's 0.5 s. The camera must then be back at its starting position exactly, with no
        // drift left over.
        r.StepSeconds(0.5f);
        Assert.False(shaker.onShaking);
        Assert.Equal(new Vector3(0, 5, 0), cam.Transform.Position);
    }

    [Fact]
    public void A_shake_step_uses_the_follow_cameras_own_shake()
    {
        var r = new SequenceRig();
        var cam = FollowCamera(r);
        r.Sequence("Quake", S(ParametersType.ScreenShake, s => { s.floatVar = 0.6f; s.floatVar2 = 0.4f; })).ActivateEvent();
        Assert.True(cam.onShaking);
        Assert.Equal(0.6f, cam.shakingv);
        // No ShakeScreen may be added here, or two components would shake the same camera.
        Assert.Null(cam.GetComponent<ShakeScreen>());
    }
}
