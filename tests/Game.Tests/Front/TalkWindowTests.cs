using Silkfang.Arenas;
using Silkfang.Engine;
using Silkfang.Game.Story;
using Silkfang.Game.Tests.Content;

namespace Silkfang.Game.Tests.Front;

/// <summary>A quest giver's talk window sits over the shortcut bar and the key line: none of them may show through it.</summary>
public sealed class TalkWindowTests
{
    [Fact]
    public void Grandmother_Orb_s_open_talk_window_is_solid_where_it_lies_over_the_hud()
    {
        var screen = ShippedScreens.All.Single(s => s.Name == "village: talking with Grandmother Orb");
        var g = new ShippedGameRun(1, screen.Scene, world =>
        {
            ArenaScenes.Register(world);
            world.Store.SetInt(HeadlessAdvertising.ConsentKey, 0);
        });
        screen.Open(g);
        g.Step();
        var talk = g.world.FindObjectsOfType<DialogueC>().Single(d => d.showGui);
        var window = talk.textWindow!;
        var drawn = g.world.Gui.Commands.Single(c => c.kind == GuiCommandKind.Texture && ReferenceEquals(c.texture, window)).rect;
        // The window lies over some of the HUD's words (the shortcut keys, the key line), which it is to hide.
        static System.Numerics.Vector2 Centre(Rect r) => new(r.x + r.width / 2, r.y + r.height / 2);
        Assert.Contains(g.world.Ui.BuildDrawList(), e => e is UiText { text.Length: > 0 } && drawn.Contains(Centre(e.ScreenRect)));
        var pixels = window.GetPixels();
        float least = pixels.Min(p => p.a);
        Assert.True(least >= 0.999f, $"the talk window lets the HUD through (alpha {least})");
    }
}
