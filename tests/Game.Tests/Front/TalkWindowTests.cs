using Silkfang.Engine;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Front;

/// <summary>A quest giver's talk window sits over the shortcut bar and the key line: none of them may show through it.</summary>
public sealed class TalkWindowTests
{
    [Fact]
    public void Grandmother_Orb_s_open_talk_window_hides_the_hud_under_it_and_the_key_line_steps_aside()
    {
        var g = ShippedScreens.Open("village: talking with Grandmother Orb");
        g.Step();
        var talk = g.world.FindObjectsOfType<DialogueC>().Single(d => d.showGui);
        var window = talk.textWindow!;
        var command = g.world.Gui.Commands.Single(c => c.kind == GuiCommandKind.Texture && ReferenceEquals(c.texture, window));
        var drawn = command.rect;
        // Painted with the windows, over the HUD's panels, not with the world's overlays under them.
        Assert.False(Gui.IsWorldOverlay(command.depth), $"the talk window is painted under the HUD (depth {command.depth})");
        // The window lies over some of the HUD's words (the shortcut keys, the key line), which it is to hide.
        static System.Numerics.Vector2 Centre(Rect r) => new(r.x + r.width / 2, r.y + r.height / 2);
        Assert.Contains(g.world.Ui.BuildDrawList(), e => e is UiText { text.Length: > 0 } && drawn.Contains(Centre(e.ScreenRect)));
        var pixels = window.GetPixels();
        float least = pixels.Min(p => p.a);
        Assert.True(least >= 0.999f, $"the talk window lets the HUD through (alpha {least})");

        // The key line is wider than the window: it steps aside while the talk is open, and is back after.
        var hints = g.world.FindObjectsOfType<Silkfang.Game.Movement.ShowWhileTouchC>().Single(h => h.hideInScenes).Transform;
        var keys = Enumerable.Range(0, hints.ChildCount).Select(i => hints.GetChild(i).GameObject).Single(k => k.Name == "KeysLine");
        Assert.False(keys.ActiveInHierarchy, "the key line shows beside the talk window");
        for (int i = 0; i < 400 && talk.showGui; i++) { if (i % 10 == 0) g.input.Tap("e"); g.Step(); }
        Assert.False(talk.showGui);
        g.Step(2);
        Assert.True(keys.ActiveInHierarchy, "the key line stays away after the talk");
    }

    // The opening's dialogue box lies over the village and the HUD's edge: at 0.93 a lamp post and bright words showed
    // through it faintly.
    [Fact]
    public void The_opening_s_dialogue_box_is_opaque()
    {
        var g = ShippedScreens.Open("village: the opening");
        var box = g.world.Ui.BuildDrawList().OfType<UiImage>().Single(e => e.GameObject.Name == "DialogueBox");
        Assert.True(box.color.a >= 0.999f, $"the dialogue box lets the scene through (alpha {box.color.a})");
    }
}

/// <summary>Every page a talker or quest giver can show keeps its words inside the talk window, whole.</summary>
public sealed class TalkPagesFitTests
{
    [Theory]
    [InlineData("village in play")]
    [InlineData("story arena: talking with Mother Weaver")]
    public void Every_line_of_every_talk_stays_inside_its_window(string screenName)
    {
        var g = ShippedScreens.Open(screenName);
        var problems = new List<string>();
        foreach (var talk in g.world.FindObjectsOfType<DialogueC>().ToList())
        {
            var giver = talk.GetComponent<QuestClientC>();
            var sets = new List<(string what, TextDialogue[] pages)> { ("talk", talk.message) };
            if (giver is not null)
            {
                sets.Add(("offer", giver.talkText));
                sets.Add(("while on the quest", giver.ongoingQuestText));
                sets.Add(("hand-in", giver.finishQuestText));
                sets.Add(("after", giver.alreadyFinishText));
            }
            foreach (var (what, pages) in sets)
            {
                talk.CloseTalk();
                talk.message = pages;
                talk.player = g.Hero;
                talk.enter = true;
                for (int page = 1; page <= pages.Length; page++)
                {
                    talk.NextPage();
                    if (talk.begin) talk.NextPage();
                    g.Step();
                    var window = g.world.Gui.Commands.Single(c => c.kind == GuiCommandKind.Texture && ReferenceEquals(c.texture, talk.textWindow)).rect;
                    foreach (var c in g.world.Gui.Commands.Where(c => c.kind == GuiCommandKind.Label && !string.IsNullOrEmpty(c.text) && talk.str.Contains(c.text)))
                    {
                        // The words keep the window's left margin on the right too, and stay above its bottom edge.
                        var ink = TextMetrics.Ink(c.text, c.rect, c.fontSize, c.alignment, c.wordWrap);
                        float right = window.xMax - (c.rect.x - window.x);
                        if (ink.xMax > right || ink.yMax > window.yMax)
                            problems.Add($"{talk.Name}, {what}, page {page}: \"{c.text}\" runs to {ink.xMax:0},{ink.yMax:0}, past {right:0},{window.yMax:0}");
                    }
                }
                talk.CloseTalk();
            }
        }
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }
}
