/*
 * Follows a damage popup from spawn to expiry by reading the GUI commands drawn in each frame.
 * Spawn makes an arena with a main camera and one popup, a step draws it, and MainLabel picks the
 * readable label whose rectangle and colour are checked. The popup's glide field drives its height
 * on screen, so expected positions are computed from the live value. The last test covers
 * PopupShelf, which rests a finished popup for reuse and must be indistinguishable from making a
 * new copy.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Tests.Combat;

public class PopupTests
{
    static (Arena a, DamagePopupC popup) Spawn(Vector3 at, Action<DamagePopupC>? setup = null)
    {
        var a = new Arena();
        a.Camera();
        var go = a.World.Instantiate(a.PopupTemplate, at, Quaternion.Identity);
        var p = go.GetComponent<DamagePopupC>()!;
        p.damage = "40";
        // Setup runs before the first step, so the first frame drawn already shows its changes.
        setup?.Invoke(p);
        return (a, p);
    }

    static GuiCommand MainLabel(Arena a, string text)
    {
        // The shadow is drawn first, in a dark colour; the readable text is the last label with that text.
        var labels = a.World.Gui.FindText(text);
        Assert.NotEmpty(labels);
        return labels[^1];
    }

    [Fact]
    public void The_label_sits_over_the_fighter_and_rises_while_it_lives_half_a_second()
    {
        var (a, p) = Spawn(new Vector3(0, 0, 0));
        a.Step();
        // The camera looks straight at the point: it projects to the screen centre.
        var label = MainLabel(a, "40");
        // The expected centre of 640, 360 is that of a 1280 by 720 screen. The label starts 6
        // pixels left of it and is lifted by glide, with y growing downwards.
        Assert.Equal(640f - 6f, label.rect.x, 2);
        Assert.Equal(360f - p.glide, label.rect.y, 2);
        Assert.Equal(200f, label.rect.width);
        Assert.Equal(50f, label.rect.height);
        Assert.Equal(Color.White, label.color);
        Assert.True(label.fontSize >= 20, "popup text must be big enough to read");

        a.Run(0.3f);
        // 2 pixels every 0.03 s: about 67 pixels a second.
        Assert.InRange(p.glide, 50 + 18, 50 + 22);
        Assert.Equal(360f - p.glide, MainLabel(a, "40").rect.y, 2);

        // RunUntil returns the world's game time, not the time since this call. The popup was
        // spawned at time 0, so the value is its whole life; -1 for never would fail the range.
        double gone = a.RunUntil(() => p.GameObject.IsDestroyed, 1f);
        Assert.InRange(gone, 0.5 - 0.02, 0.5 + 0.04);
    }

    [Fact]
    public void Behind_the_camera_nothing_is_drawn()
    {
        // The camera stands at z = -10 and looks along +Z, so this point is ten units behind it.
        // Projected without a depth check it could still land on the screen.
        var (a, _) = Spawn(new Vector3(0, 0, -20));
        a.Step();
        Assert.False(a.World.Gui.HasText("40"));
    }

    [Fact]
    public void A_critical_shows_its_marker_above_the_number()
    {
        var (a, p) = Spawn(Vector3.Zero, p => p.critical = true);
        a.Step();
        var number = MainLabel(a, "40");
        var marker = MainLabel(a, DamagePopupC.CriticalText);
        Assert.Equal(number.rect.x, marker.rect.x, 2);
        // 30 pixels less in y is higher up, so the marker stays clear of the number.
        Assert.Equal(number.rect.y - 30f, marker.rect.y, 2);
        Assert.Equal(200f, marker.rect.width);
    }

    [Fact]
    public void A_critical_image_replaces_the_marker_text()
    {
        var image = Texture.Solid("crit", Color.Yellow);
        var (a, p) = Spawn(Vector3.Zero, p => { p.critical = true; p.criticalImage = image; });
        a.Step();
        Assert.False(a.World.Gui.HasText(DamagePopupC.CriticalText));
        // Matching on the texture itself ignores other images, and Single also fails if the
        // critical image is drawn twice.
        var tex = a.World.Gui.OfKind(GuiCommandKind.Texture).Single(c => c.texture == image);
        Assert.Equal(640f - 56f, tex.rect.x, 2);
        Assert.Equal(360f - p.glide - 10f, tex.rect.y, 2);
        Assert.Equal(new Vector2(120, 60), tex.rect.size);
    }

    [Fact]
    public void Colouring_a_copy_leaves_the_template_white()
    {
        var (a, p) = Spawn(Vector3.Zero);
        p.SetTextColor(DamagePopupC.HurtColor);
        a.Step();
        Assert.Equal(Color.Red, MainLabel(a, "40").color);
        // A style shared with the template would turn it red, and with it the popups copied from
        // it later.
        Assert.Equal(Color.White, a.PopupTemplate.GetComponent<DamagePopupC>()!.fontStyle.normal.textColor);
    }

    [Fact]
    public void Without_a_main_camera_the_popup_still_expires()
    {
        var a = new Arena();
        var p = a.World.Instantiate(a.PopupTemplate, Vector3.Zero, Quaternion.Identity).GetComponent<DamagePopupC>()!;
        p.damage = "7";
        // 0.6 s is just over the half second of life, so expiry must not hang on the drawing code
        // finding a camera.
        a.Run(0.6f);
        Assert.True(p.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_shelved_popup_lives_as_a_copy_does_and_comes_back_fresh_for_the_next_hit()
    {
        var a = new Arena();
        a.Camera();
        var shelf = PopupShelf.Of(a.World);
        // Every strike asks for the shelf: once it is there, asking builds nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = PopupShelf.Of(a.World);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(shelf, again);
        DamagePopupC? first = null;
        // The first round leaves the popup marked and red, and the second must get the same object
        // back in its starting state.
        for (int round = 0; round < 2; round++)
        {
            // Side by side with a plain copy made at the same moment: the same rise, gone in the same frame.
            var copy = a.World.Instantiate(a.PopupTemplate, Vector3.Zero, Quaternion.Identity).GetComponent<DamagePopupC>()!;
            var shelved = shelf.Take(a.World, a.PopupTemplate, Vector3.Zero, Quaternion.Identity)!;
            if (round == 0) first = shelved;
            else
            {
                Assert.Same(first, shelved);
                Assert.Equal((50, false, "", Color.White), (shelved.glide, shelved.critical, shelved.damage, shelved.fontStyle.normal.textColor));
            }
            copy.damage = shelved.damage = "40";
            // What the first hit leaves on its popup must not reach the next one.
            if (round == 0) { shelved.critical = true; shelved.SetTextColor(DamagePopupC.HurtColor); }
            int frames = 0;
            while (!copy.GameObject.IsDestroyed && frames++ < 120)
            {
                a.Step();
                Assert.Equal(copy.glide, shelved.glide);
                // The copy is destroyed at its end, while the shelved popup is only switched off.
                // Comparing the two in each frame shows that they vanish together.
                Assert.Equal(!copy.GameObject.IsDestroyed, shelved.GameObject.ActiveInHierarchy);
            }
            // Half a second is 30 frames of 1/60 s; the range leaves room for rounding. The cap of
            // 120 above only stops a popup that never expires.
            Assert.InRange(frames, 29, 33);
            Assert.False(shelved.GameObject.IsDestroyed);
        }

        // A scene load destroys resting popups: the next hit gets a new one.
        a.World.DestroyImmediate(first!.GameObject);
        var next = shelf.Take(a.World, a.PopupTemplate, Vector3.Zero, Quaternion.Identity)!;
        Assert.NotSame(first, next);
        // The step shows that the replacement runs as a live popup and that the shelf did not hand
        // out the destroyed one.
        a.Step();
        Assert.True(next.GameObject.ActiveInHierarchy);
    }
}
