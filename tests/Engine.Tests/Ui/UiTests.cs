using System.Collections;
using System.Numerics;

namespace Silkfang.Engine.Tests;

public class UiTests
{
    const float Dt = 1f / 60f;

    /// <summary>Receives button actions and records them in order.</summary>
    sealed class Receiver : Component
    {
        public readonly List<string> calls = new();
        public void UpgradeStatus(int which) => calls.Add($"UpgradeStatus({which})");
        public void LoadSceneNew(string name) => calls.Add($"LoadSceneNew({name})");
        public void SetVolume(float v) => calls.Add($"SetVolume({v})");
        public void Pause() => calls.Add("Pause()");
        public void SetPlayerName(string n) => calls.Add($"SetPlayerName({n})");
        public IEnumerator WaitForAnimation()
        {
            calls.Add("WaitForAnimation start");
            yield return new WaitSeconds(0.05f);
            calls.Add("WaitForAnimation end");
        }
    }

    static GameObject Canvas(World w, string name, int order = 0)
    {
        var go = w.CreateObject(name);
        go.AddComponent<Canvas>().sortingOrder = order;
        go.AddComponent<UiRect>().Stretch();
        return go;
    }

    static T Element<T>(World w, GameObject parent, string name, Rect at) where T : Component, new()
    {
        var go = w.CreateObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<UiRect>().Place(at);
        if (typeof(T) != typeof(UiImage) && typeof(T) != typeof(UiText)) go.AddComponent<UiImage>();
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    static void Click(World w, ScriptedInput input, float x, float y) => w.ClickUi(x, y);

    [Fact]
    public void Button_click_list_runs_its_actions_in_order_with_fixed_arguments_then_listeners()
    {
        var w = new World();
        var input = w.Input.UseScripted();
        var target = w.CreateObject("menu").AddComponent<Receiver>();
        var panel = w.CreateObject("panel");
        var canvas = Canvas(w, "canvas");
        var button = Element<UiButton>(w, canvas, "play", new Rect(100, 100, 80, 30));
        button.onClick.Add(UiAction.Call(target, "UpgradeStatus", 2))
            .Add(UiAction.SetActive(panel, false))
            .Add(UiAction.Call(target.GameObject, "LoadSceneNew", "Level 3"))
            .Add(UiAction.Call(target, "SetVolume", 0.25f))
            .Add(UiAction.Call(target, "Pause"))
            .Add(UiAction.Routine(target, "WaitForAnimation"));
        button.onClick.AddListener(() => target.calls.Add("listener"));

        // Press: nothing yet; the click lands on release over the same button.
        input.MovePointer(120, 110).Hold("mouse 0");
        w.Step(Dt);
        Assert.Empty(target.calls);
        input.Release("mouse 0");
        w.Step(Dt);
        Assert.Equal(new[] { "UpgradeStatus(2)", "LoadSceneNew(Level 3)", "SetVolume(0.25)", "Pause()", "WaitForAnimation start", "listener" }, target.calls);
        Assert.False(panel.ActiveSelf);
        for (int i = 0; i < 5; i++) w.Step(Dt);
        Assert.Equal("WaitForAnimation end", target.calls[^1]);
    }

    [Fact]
    public void Missing_target_or_method_is_logged_and_the_rest_still_runs()
    {
        var w = new World();
        var target = w.CreateObject("menu").AddComponent<Receiver>();
        var gone = w.CreateObject("gone").AddComponent<Receiver>();
        w.DestroyImmediate(gone.GameObject);
        var e = new UiEvent()
            .Add(UiAction.Call(gone, "Pause"))
            .Add(UiAction.Call(target, "NoSuchThing", 3))
            .Add(UiAction.Call(target, "Pause"));
        e.Invoke();
        Assert.Equal(new[] { "Pause()" }, target.calls);
        Assert.Contains("UI action: the target of \"Pause\" is missing", w.Log.Lines);
        Assert.Contains("UI action: no method \"NoSuchThing\" on \"menu\"", w.Log.Lines);
    }

    [Fact]
    public void Panel_in_front_takes_the_click_and_blocks_the_button_behind()
    {
        var w = new World();
        var input = w.Input.UseScripted();
        var back = Canvas(w, "hud", 0);
        var front = Canvas(w, "popup", 5);
        int behind = 0, inFront = 0;
        var hudButton = Element<UiButton>(w, back, "attack", new Rect(0, 0, 200, 200));
        hudButton.onClick.AddListener(() => behind++);
        // The front canvas was enabled later but has the higher order; its plain panel covers part of the button.
        Element<UiImage>(w, front, "panel", new Rect(50, 50, 100, 100));
        var ok = Element<UiButton>(w, front, "ok", new Rect(60, 60, 30, 30));
        ok.onClick.AddListener(() => inFront++);

        Click(w, input, 100, 100);   // on the panel
        Click(w, input, 70, 70);     // on OK
        Click(w, input, 10, 10);     // uncovered part of the button
        Assert.Equal((1, 1), (behind, inFront));

        // Hierarchy order decides inside a canvas: a later sibling is in front.
        var cover = Element<UiImage>(w, back, "cover", new Rect(0, 0, 20, 20));
        Click(w, input, 10, 10);
        Assert.Equal(1, behind);
        cover.raycastTarget = false;
        Click(w, input, 10, 10);
        Assert.Equal(2, behind);

        // A hidden panel or a disabled canvas no longer blocks.
        front.GetComponent<Canvas>()!.Enabled = false;
        Click(w, input, 100, 100);
        Assert.Equal(2 + 1, behind);
        hudButton.interactable = false;
        Click(w, input, 100, 100);
        Assert.Equal(3, behind);
    }

    [Fact]
    public void Dragging_off_a_button_before_release_cancels_the_click()
    {
        var w = new World();
        var input = w.Input.UseScripted();
        int clicks = 0;
        Element<UiButton>(w, Canvas(w, "c"), "b", new Rect(0, 0, 50, 50)).onClick.AddListener(() => clicks++);
        input.MovePointer(10, 10).Hold("mouse 0");
        w.Step(Dt);
        input.MovePointer(300, 300);
        w.Step(Dt);
        input.Release("mouse 0");
        w.Step(Dt);
        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.2f, 1f)]
    [InlineData(-0.003f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped_on_every_write(float written, float read)
    {
        var w = new World();
        var image = w.CreateObject("bar").AddComponent<UiImage>();
        image.fillAmount = written;
        Assert.Equal(read, image.fillAmount);
    }

    [Fact]
    public void Fill_clamp_holds_across_repeated_adds()
    {
        var w = new World();
        var image = w.CreateObject("bar").AddComponent<UiImage>();
        image.fillAmount = 0.9f;
        image.fillAmount += 0.2f;
        Assert.True(image.fillAmount >= 1f);
        image.fillAmount -= 0.3f;
        Assert.Equal(0.7f, image.fillAmount, 5);
    }

    [Fact]
    public void Pointer_enter_and_exit_hooks_follow_the_pointer()
    {
        var w = new World();
        var input = w.Input.UseScripted();
        var target = w.CreateObject("menu").AddComponent<Receiver>();
        var row = Element<UiPointerEvents>(w, Canvas(w, "c"), "row", new Rect(0, 0, 100, 20));
        row.onPointerEnter.Add(UiAction.Call(target, "UpgradeStatus", 4));
        row.onPointerExit.Add(UiAction.Call(target, "Pause"));
        input.MovePointer(10, 10);
        w.Step(Dt);
        w.Step(Dt);
        input.MovePointer(10, 50);
        w.Step(Dt);
        Assert.Equal(new[] { "UpgradeStatus(4)", "Pause()" }, target.calls);

        // Hold-to-jump: down on the press frame, up on the release frame, even after sliding off.
        var jump = Element<UiPointerEvents>(w, row.Transform.Parent!.GameObject, "jump", new Rect(200, 0, 50, 50));
        jump.onPointerDown.Add(UiAction.Call(target, "LoadSceneNew", "down"));
        jump.onPointerUp.Add(UiAction.Call(target, "LoadSceneNew", "up"));
        target.calls.Clear();
        input.TouchDown(5, new Vector2(220, 20));
        w.Step(Dt);
        Assert.Equal(new[] { "LoadSceneNew(down)" }, target.calls);
        input.TouchMove(5, new Vector2(400, 20));
        w.Step(Dt);
        input.TouchUp(5);
        w.Step(Dt);
        Assert.Equal(new[] { "LoadSceneNew(down)", "LoadSceneNew(up)" }, target.calls);
    }

    [Fact]
    public void Slider_clamps_its_value_and_reports_changes()
    {
        var w = new World();
        var input = w.Input.UseScripted();
        var slider = Element<UiSlider>(w, Canvas(w, "c"), "volume", new Rect(100, 0, 200, 20));
        var seen = new List<float>();
        slider.onValueChanged.AddListener(v => seen.Add(v));
        slider.value = 3f;
        slider.value = 3f;
        Assert.Equal(1f, slider.value);
        slider.value = -1f;
        input.MovePointer(150, 10).Hold("mouse 0");
        w.Step(Dt);
        input.MovePointer(250, 10);
        w.Step(Dt);
        Assert.Equal(new[] { 1f, 0f, 0.25f, 0.75f }, seen);
    }

    [Fact]
    public void Input_field_edits_up_to_its_limit_and_reports_the_end_of_the_edit()
    {
        var w = new World();
        var input = w.Input.UseScripted();
        var target = w.CreateObject("title").AddComponent<Receiver>();
        var canvas = Canvas(w, "c");
        var field = Element<UiInputField>(w, canvas, "name", new Rect(0, 0, 200, 30));
        field.characterLimit = 6;
        field.onEndEdit.Add(UiAction.CallDynamic(target, "SetPlayerName"));
        var done = Element<UiButton>(w, canvas, "done", new Rect(0, 100, 100, 30));
        done.onClick.Add(UiAction.CallWithFieldText(target, "SetPlayerName", field));

        input.Type("ignored");
        w.Step(Dt);
        Assert.Equal("", field.text);
        Click(w, input, 10, 10);
        Assert.True(field.isFocused);
        input.Type("Tovira the Brave");
        w.Step(Dt);
        Assert.Equal("Tovira", field.text);
        input.Tap("backspace");
        w.Step(Dt);
        input.Tap("return");
        w.Step(Dt);
        Assert.False(field.isFocused);
        Assert.True(w.ClickUi(done));
        Assert.Equal(new[] { "SetPlayerName(Tovir)", "SetPlayerName(Tovir)" }, target.calls);
        field.textComponent = Element<UiText>(w, canvas, "shown", new Rect(0, 200, 100, 20));
        field.text = "Mira";
        Assert.Equal("Mira", w.Ui.FindText("Mira")?.text);
        done.GameObject.SetActive(false);
        Assert.False(w.ClickUi(done));
    }

    // A field holding a suggestion: what the first key does with it, with and without the suggestion chosen.
    [Theory]
    [InlineData(true, "", "Nyx", "Nyx")]
    [InlineData(true, "", "\b", "")]
    [InlineData(false, "", "Nyx", "ToviraNyx")]
    [InlineData(false, "ctrl+a", "Nyx", "Nyx")]
    [InlineData(false, "ctrl+a", "\b", "")]
    [InlineData(true, "end", "Nyx", "XNyx")]
    public void A_chosen_text_gives_way_to_the_first_key(bool selectAllOnFocus, string before, string typed, string expected)
    {
        var w = new World();
        var input = w.Input.UseScripted();
        var canvas = Canvas(w, "c");
        var field = Element<UiInputField>(w, canvas, "name", new Rect(0, 0, 200, 30));
        field.selectAllOnFocus = selectAllOnFocus;
        field.text = "Tovira";
        Click(w, input, 10, 10);
        Assert.Equal(selectAllOnFocus, field.AllChosen);
        if (before == "ctrl+a")
        {
            input.Hold("left ctrl").Tap("a").Type("a");
            w.Step(Dt);
            input.Release("left ctrl");
            Assert.Equal("Tovira", field.text);
            Assert.True(field.AllChosen);
        }
        else if (before == "end")
        {
            // Only the first key replaces: the letters after it append to what it typed.
            input.Type("X");
            w.Step(Dt);
            Assert.Equal("X", field.text);
        }
        if (typed == "\b") input.Tap("backspace");
        else input.Type(typed);
        w.Step(Dt);
        Assert.Equal(expected, field.text);
        Assert.False(field.AllChosen);
    }

    [Fact]
    public void Anchors_and_offsets_lay_out_in_the_parent_rect()
    {
        var w = new World();
        w.Screen.Width = 800;
        w.Screen.Height = 480;
        var canvas = Canvas(w, "c");
        var go = w.CreateObject("bottomRight");
        go.Transform.SetParent(canvas.Transform, false);
        var r = go.AddComponent<UiRect>();
        r.anchorMin = r.anchorMax = r.pivot = Vector2.One;
        r.anchoredPosition = new Vector2(-20, -20);
        r.sizeDelta = new Vector2(120, 120);
        Assert.Equal(new Rect(660, 340, 120, 120), r.ScreenRect);

        var child = w.CreateObject("inner");
        child.Transform.SetParent(go.Transform, false);
        var cr = child.AddComponent<UiRect>();
        cr.Stretch(10, 10, 10, 10);
        Assert.Equal(new Rect(670, 350, 100, 100), cr.ScreenRect);
        Assert.Equal((new Vector2(10, 10), new Vector2(-10, -10)), (cr.offsetMin, cr.offsetMax));
        cr.offsetMax = new Vector2(-30, -10);
        Assert.Equal(new Rect(670, 350, 80, 100), cr.ScreenRect);
        cr.SetScreenPosition(new Vector2(7, 0));
        Assert.Equal(new Rect(7, 0, 80, 100), cr.ScreenRect);
    }

    [Fact]
    public void Copies_of_a_button_call_their_own_copied_targets()
    {
        var w = new World();
        var input = w.Input.UseScripted();
        var template = w.CreateTemplate("window");
        template.AddComponent<Canvas>();
        var receiver = template.AddComponent<Receiver>();
        var b = w.CreateTemplate("b");
        b.Transform.SetParent(template.Transform, false);
        b.AddComponent<UiRect>().Place(new Rect(0, 0, 50, 50));
        b.AddComponent<UiImage>();
        b.AddComponent<UiButton>().onClick.Add(UiAction.Call(receiver, "UpgradeStatus", 1));
        var copy = w.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Click(w, input, 10, 10);
        Assert.Equal(new[] { "UpgradeStatus(1)" }, copy.GetComponent<Receiver>()!.calls);
        Assert.Empty(receiver.calls);
    }

    sealed class Pressable : Component
    {
        public int downs;
        public void OnMouseDown() => downs++;
    }

    [Fact]
    public void The_front_screen_image_under_a_press_gets_on_mouse_down()
    {
        var w = new World();
        var input = w.Input.UseScripted();
        UiScreenImage Image(string name, float order, out Pressable p)
        {
            var go = w.CreateObject(name);
            var img = go.AddComponent<UiScreenImage>();
            img.pixelRect = new Rect(0, 0, 100, 100);
            img.order = order;
            p = go.AddComponent<Pressable>();
            return img;
        }
        var pad = Image("pad", 0, out var padP);
        var stick = Image("stick", 2, out var stickP);
        input.Click(50, 50);
        w.Step(Dt);
        Assert.True(stick.PressedThisFrame);
        Assert.False(pad.PressedThisFrame);
        Assert.Equal((0, 1), (padP.downs, stickP.downs));
        w.Step(Dt);
        Assert.False(stick.PressedThisFrame);
        Assert.True(pad.HitTest(new Vector2(99, 99)));
        Assert.False(pad.HitTest(new Vector2(100, 50)));
    }
}
