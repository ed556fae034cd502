/*
 * Checks that texts naming bound keys are cached. A prompt, a designer prompt held through a ref
 * variable and a hint component must hand back the very same string object until something they
 * depend on changes. A test builds a World with scripted input, steps it once, takes a text, and
 * compares later ones with Assert.Same, because equal letters alone would not show that no new
 * string was made.
 */
using Silkfang.Engine;
using Silkfang.Game.Core;
using Silkfang.Game.Front;

namespace Silkfang.Game.Tests.Front;

/// <summary>
/// Texts that name bound keys are drawn every frame: they are written once and again only when the binding table or
/// the input in use changes, never per frame.
/// </summary>
public sealed class BoundKeyTextTests
{
    const float Dt = 0.02f;

    [Fact]
    public void A_prompt_keeps_its_text_across_frames_and_writes_it_again_on_a_rebind_or_when_the_pad_takes_over()
    {
        var w = new World();
        var input = w.Input.UseScripted();
        w.Step(Dt);
        var prompt = new BoundPrompt("Press [{Ride}] to ride.");

        string first = prompt.For(w.Input);
        Assert.Equal("Press [F] to ride.", first);
        for (int i = 0; i < 5; i++) { w.Step(Dt); Assert.Same(first, prompt.For(w.Input)); }

        Assert.True(w.Input.Rebind(GameActions.Ride, "positive", "g"));
        string rebound = prompt.For(w.Input);
        Assert.Equal("Press [G] to ride.", rebound);
        w.Step(Dt);
        Assert.Same(rebound, prompt.For(w.Input));

        // The pad in use: its button is named, and kept while the pad stays in use.
        input.Tap("joystick button 0");
        w.Step(Dt);
        w.Step(Dt);
        string pad = prompt.For(w.Input);
        Assert.Equal("Press [LT] to ride.", pad);
        w.Step(Dt);
        Assert.Same(pad, prompt.For(w.Input));

        // A key again: back to the key.
        input.Tap("e");
        w.Step(Dt);
        w.Step(Dt);
        // E is not the Ride key, so it is use of the keyboard that brings the key name back, not a
        // press of the action itself. The earlier rebind to G has outlasted the spell on the pad.
        Assert.Equal("Press [G] to ride.", prompt.For(w.Input));
    }

    [Fact]
    public void A_designer_prompt_through_its_cache_is_made_again_only_when_the_designer_text_changes()
    {
        var w = new World();
        w.Input.UseScripted();
        w.Step(Dt);
        BoundPrompt? cache = null;
        string talk = "[{Interact}]  Talk";
        string shown = BoundPrompt.Of(ref cache, talk, w.Input);
        Assert.Equal("[E]  Talk", shown);
        var kept = cache;
        w.Step(Dt);
        Assert.Same(shown, BoundPrompt.Of(ref cache, talk, w.Input));
        Assert.Same(kept, cache);

        Assert.Equal("Trade with [E]", BoundPrompt.Of(ref cache, "Trade with [{Interact}]", w.Input));
        Assert.NotSame(kept, cache);
        // A null designer text gives an empty string through the same cache, so a caller need not
        // test for it first.
        Assert.Equal("", BoundPrompt.Of(ref cache, null, w.Input));
    }

    [Fact]
    public void A_hint_line_keeps_its_text_across_frames_and_follows_a_rebind()
    {
        var w = new World();
        w.Input.UseScripted();
        var go = w.CreateObject("Hints");
        var text = go.AddComponent<UiText>();
        // {Web} names the key and {pad:Web} the pad button, even though no pad has been touched.
        // {Nope} matches no action and stays as written, braces included.
        text.text = "{Web} web   {pad:Web} web   {Nope} stays";
        go.AddComponent<KeyHintText>();
        w.Step(Dt);

        string first = text.text;
        Assert.Equal("Q web   Y web   {Nope} stays", first);
        for (int i = 0; i < 5; i++) { w.Step(Dt); Assert.Same(first, text.text); }

        Assert.True(w.Input.Rebind(GameActions.Web, "positive", "x"));
        w.Step(Dt);
        Assert.Equal("X web   Y web   {Nope} stays", text.text);
    }
}
