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

        double gone = a.RunUntil(() => p.GameObject.IsDestroyed, 1f);
        Assert.InRange(gone, 0.5 - 0.02, 0.5 + 0.04);
    }

    [Fact]
    public void Behind_the_camera_nothing_is_drawn()
    {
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
        Assert.Equal(Color.White, a.PopupTemplate.GetComponent<DamagePopupC>()!.fontStyle.normal.textColor);
    }

    [Fact]
    public void Without_a_main_camera_the_popup_still_expires()
    {
        var a = new Arena();
        var p = a.World.Instantiate(a.PopupTemplate, Vector3.Zero, Quaternion.Identity).GetComponent<DamagePopupC>()!;
        p.damage = "7";
        a.Run(0.6f);
        Assert.True(p.GameObject.IsDestroyed);
    }
}
