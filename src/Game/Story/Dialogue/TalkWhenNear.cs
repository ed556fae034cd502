using System.Collections;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Story;

/// <summary>
/// Ambient speech: when something comes into the volume a speech bubble shows and the typewriter writes;
/// leaving hides it again and brings the inviting icon back until the speech has been heard to the end.
/// </summary>
public class TalkWhenNear : Component
{
    public bool orientSpeechBubbleToFaceCamera = true;
    public bool orientIconToFaceCamera = true;
    public bool hideAfterEndOfText = true;
    public float hideDelayAfterEndOfText = 1.5f;
    /// <summary>The marker that invites the player to come near; its direct children are shown and hidden.</summary>
    public Transform? icon;
    /// <summary>The bubble; the renderers of its direct children are switched.</summary>
    public Transform? speechBubble;
    public Typewriter? typewriter;
    public bool started;
    public bool completed;
    public bool running;

    /// <summary>Seconds between looks at whether the typewriter has finished.</summary>
    const float WatchPeriod = 0.1f;

    protected override void Start()
    {
        if (orientIconToFaceCamera && EngineObject.IsAlive(icon))
        {
            var board = icon!.GameObject.GetComponent<Billboard>();
            if (board is not null) board.Enabled = true;
        }
        typewriter = GetComponent<Typewriter>();
        if (typewriter is null) World.Log.Write($"TalkWhenNear on \"{Name}\": no Typewriter on this object");
        HideSpeechBubble();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        ShowSpeechBubble();
        HideIcon();
        typewriter?.Write();
        running = true;
        if (started) return;
        started = true;
        StartRoutine(WatchCompletion());
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!orientSpeechBubbleToFaceCamera || !EngineObject.IsAlive(speechBubble)) return;
        var cam = Camera.Main(World);
        if (cam is not null) speechBubble!.LookAt(cam.Transform.Position);
    }

    protected override void OnTriggerExit(Collider other)
    {
        HideSpeechBubble();
        if (!completed) ShowIcon();
        typewriter?.Stop();
    }

    IEnumerator WatchCompletion()
    {
        var tick = new WaitSeconds(WatchPeriod);
        while (running)
        {
            yield return tick;
            if (!completed && typewriter is not null && typewriter.Completed) MarkComplete();
        }
    }

    public void MarkComplete()
    {
        completed = true;
        running = false;
        if (hideAfterEndOfText) HideSpeechBubble(hideDelayAfterEndOfText);
        HideIcon();
    }

    public void ShowSpeechBubble() => SetBubble(true);
    public void HideSpeechBubble() => SetBubble(false);

    /// <summary>Hides the bubble after <paramref name="delay"/> seconds of game time.</summary>
    public void HideSpeechBubble(float delay) => StartRoutine(HideLater(delay));

    IEnumerator HideLater(float delay)
    {
        yield return new WaitSeconds(delay);
        HideSpeechBubble();
    }

    public void ShowIcon() => SetIcon(true);
    public void HideIcon() => SetIcon(false);

    /// <summary>True while some renderer of the bubble's children is switched on.</summary>
    public bool BubbleShown
    {
        get
        {
            if (!EngineObject.IsAlive(speechBubble)) return false;
            foreach (var child in speechBubble!.Children)
                foreach (var r in child.GameObject.GetComponents<MeshRenderer>())
                    if (r.Enabled) return true;
            return false;
        }
    }

    void SetBubble(bool shown)
    {
        if (!EngineObject.IsAlive(speechBubble)) return;
        var kids = speechBubble!.Children;
        for (int k = 0; k < kids.Count; k++)
            foreach (var r in kids[k].GameObject.GetComponents<MeshRenderer>()) r.Enabled = shown;
    }

    void SetIcon(bool shown)
    {
        if (!EngineObject.IsAlive(icon)) return;
        var kids = icon!.Children;
        for (int k = 0; k < kids.Count; k++) kids[k].GameObject.SetActive(shown);
    }
}

/// <summary>While typing runs, holding any of the keys types faster; letting go types at the usual speed again.</summary>
public class AccelerateTyping : Component
{
    public KeyCode[] keysToAccelerateTyping = [];
    public float acceleratedCharactersPerSecond = 40f;
    public Typewriter? typewriter;
    public float originalCharactersPerSecond;
    public bool accelerated;

    protected override void Start()
    {
        typewriter = GetComponent<Typewriter>() ?? GetComponentInChildren<Typewriter>();
        if (typewriter is null)
        {
            World.Log.Write($"AccelerateTyping on \"{Name}\": no Typewriter here or below");
            return;
        }
        originalCharactersPerSecond = typewriter.charactersPerSecond;
    }

    protected override void Update()
    {
        var t = typewriter;
        if (t is null || !t.Active) return;
        bool held = false;
        var keys = keysToAccelerateTyping ?? [];
        for (int k = 0; k < keys.Length && !held; k++) held = World.Input.GetKey(keys[k]);
        if (held && !accelerated)
        {
            originalCharactersPerSecond = t.charactersPerSecond;
            t.charactersPerSecond = acceleratedCharactersPerSecond;
            accelerated = true;
        }
        else if (!held && accelerated)
        {
            t.charactersPerSecond = originalCharactersPerSecond;
            accelerated = false;
        }
    }
}

/// <summary>A help picture that the key "h" shows and hides.</summary>
public class ShowTip : Component
{
    public Texture? tip;
    public bool show = true;

    public static Rect TipRect(int w, int h) => new(w - 315, h - 435, 320, 282);

    protected override void Update()
    {
        if (World.Input.GetButtonDown(GameActions.Help)) show = !show;
    }

    protected override void OnGui()
    {
        if (!show || tip is null) return;
        // The tip of someone in reach belongs to the world: under every panel and window.
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        int depth = gui.Depth;
        gui.Depth = Gui.WorldDepth;
        gui.DrawTexture(TipRect((int)gui.Width, (int)gui.Height), tip);
        gui.Depth = depth;
    }
}

/// <summary>Keeps its object turned toward a camera (the main camera when none is given).</summary>
public class Billboard : Component
{
    public Camera? cameraToFace;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(cameraToFace)) cameraToFace = Camera.Main(World);
    }

    protected override void Update()
    {
        var cam = cameraToFace.Alive() ?? Camera.Main(World);
        if (cam is null) return;
        cameraToFace = cam;
        Transform.LookAt(cam.Transform.Position, MathX.Up);
    }
}
