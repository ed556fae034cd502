using System.Globalization;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Content.LevelData;
using Silkfang.Game.Level;
using static Silkfang.Game.Content.LevelData.UiKit;

namespace Silkfang.Game.Content.Shipped;

/// <summary>
/// The menu: score, the three upgrades, music and sound sliders, Play, Quit, the website, level select and,
/// on first start, the consent question. The menu music keeps playing into the levels.
/// </summary>
public static class MenuScene
{
    public const string MusicName = "Music Source";

    public static void Build(World world)
    {
        world.Time.TimeScale = 1f;
        world.Input.SetPointerFree(true);
        world.Rendering.fog = false;
        world.Rendering.skyColor = new Color(0.1f, 0.12f, 0.1f);

        world.CreateObject("Ads Hub").AddComponent<Allads>();
        var consent = world.CreateObject("ConsentManager").AddComponent<UserConsentSeting>();

        // The music that followed the player back from a level is kept rather than doubled.
        AudioSource? music = null;
        var kept = world.Find(MusicName);
        if (kept is not null && kept) music = kept.GetComponent<AudioSource>();
        if (music is null)
        {
            var m = world.CreateObject(MusicName);
            world.DontDestroyOnLoad(m);
            music = m.AddComponent<AudioSource>();
            music.clip = Sounds.MenuMusic;
            music.loop = true;
            music.channel = AudioChannel.Music;
            music.playOnAwake = true;
            music.volume = MenuBuilder.MusicStart;
        }

        var clickGo = world.CreateObject("Click Sound");
        var click = Sounds.Source(clickGo, Sounds.Click, MenuBuilder.SoundStart);

        var menuGo = world.CreateObject("SpiderMenu");
        var menu = menuGo.AddComponent<SpiderMenu>();
        var canvas = MenuBuilder.Build(world, menu, consent, music, click);
        var root = canvas.canvas.GameObject;

        Text(root, "Subtitle", "A spider's fight through meadow and grove", TopCentre, new Vector2(0, 88), new Vector2(700, 30), fontSize: 20).color = new Color(0.8f, 0.85f, 0.75f);
        Text(root, "UpgradeHint", "Spend score on upgrades: each buy adds attack, defence or health for every level.", TopCentre, new Vector2(0, 116), new Vector2(800, 22), fontSize: 15).color = new Color(0.75f, 0.78f, 0.72f);
        Text(root, "LevelHint", "Level select (a level opens once the one before it is won)", TopCentre, new Vector2(0, 444), new Vector2(700, 24), fontSize: 16).color = new Color(0.75f, 0.78f, 0.72f);
        // Two short lines in the corner left of Quit.
        Text(root, "KeysHint", "Enter: play   Mouse: click", BottomLeft, new Vector2(20, -36), new Vector2(320, 22), fontSize: 15, align: TextAnchor.MiddleLeft).color = new Color(0.7f, 0.72f, 0.68f);
        Text(root, "PadHint", "Arrows or d-pad: choose   A: press", BottomLeft, new Vector2(20, -14), new Vector2(320, 22), fontSize: 15, align: TextAnchor.MiddleLeft).color = new Color(0.7f, 0.72f, 0.68f);

        // Play carries on where the player left off: the first level not yet won (the last one once all are).
        var next = menuGo.AddComponent<PlayNextLevel>();
        next.menu = menu;
        canvas.play.onClick.actions.Clear();
        canvas.play.onClick.Add(UiAction.Call(next, nameof(PlayNextLevel.Play)));

        var nav = menuGo.AddComponent<MenuNavigation>();
        nav.root = root;
        nav.overlay = canvas.consentPanel;
        nav.preferred = canvas.play;
        nav.overlayPreferred = canvas.consentNo;

        var keys = menuGo.AddComponent<MenuKeys>();
        keys.navigation = nav;
        keys.play = canvas.play;
        keys.consentPanel = canvas.consentPanel;
        keys.consentNo = canvas.consentNo;
        menuGo.AddComponent<Movement.TouchControlsToggleC>();
        var volumes = menuGo.AddComponent<VolumeMemory>();
        volumes.music = canvas.musicSlider;
        volumes.sound = canvas.soundSlider;
    }
}

/// <summary>The menu's Play button: makes the first level not yet won current and starts its scene.</summary>
public sealed class PlayNextLevel : Component
{
    public SpiderMenu? menu;

    /// <summary>The level Play starts: the first not yet won, else the last; null when no level is listed.</summary>
    public LevelInfo? NextLevel()
    {
        var progress = World.Services.Get<ILevelProgress>();
        if (progress is null || progress.Levels.Count == 0) return null;
        foreach (var level in progress.Levels)
            if (level.kind == "level" && !progress.IsCompleted(level.name)) return level;
        return progress.Levels[^1];
    }

    public void Play()
    {
        var progress = World.Services.Get<ILevelProgress>();
        var level = NextLevel();
        if (progress is null || level is null || menu is null || !menu)
        {
            World.Log.Write("Menu: no level to play (the level list or the menu is missing)");
            return;
        }
        progress.SetCurrent(level.name);
        menu.Play(level.scene);
    }
}

/// <summary>
/// Enter or the gamepad's A (or Start) starts the game from the menu while no control is chosen with the keys;
/// Escape or the pad's B answers the consent question with No.
/// </summary>
public sealed class MenuKeys : Component
{
    public MenuNavigation? navigation;
    public UiButton? play;
    public GameObject? consentPanel;
    public UiButton? consentNo;

    protected override void Update()
    {
        var input = World.Input;
        bool asking = consentPanel is not null && consentPanel && consentPanel.ActiveInHierarchy;
        if (asking)
        {
            if ((input.GetKeyDown("escape") || input.GetKeyDown("joystick button 1")) && consentNo is not null && consentNo) consentNo.Click();
            return;
        }
        // A control chosen with the keys takes Enter itself.
        if (navigation is not null && navigation && navigation.Showing) return;
        if ((input.GetKeyDown("return") || input.GetKeyDown("joystick button 0") || input.GetKeyDown("joystick button 7")) && play is not null && play)
            play.Click();
    }
}

/// <summary>
/// Keeps the music and sound sliders between runs, and makes the sound slider the volume of every effect in
/// the game (the music slider drives the music source itself).
/// </summary>
public sealed class VolumeMemory : Component
{
    public const string MusicKey = "Audio.Music";
    public const string SoundKey = "Audio.Sound";

    public UiSlider? music;
    public UiSlider? sound;
    float savedMusic = -1f, savedSound = -1f;

    protected override void Awake()
    {
        var store = World.Store;
        if (music is not null && store.HasKey(MusicKey)) music.value = Clamp01(store.GetFloat(MusicKey), MenuBuilder.MusicStart);
        if (sound is not null && store.HasKey(SoundKey)) sound.value = Clamp01(store.GetFloat(SoundKey), MenuBuilder.SoundStart);
        savedMusic = music?.value ?? -1f;
        savedSound = sound?.value ?? -1f;
        if (sound is not null) World.Audio.SoundVolume = sound.value;
    }

    static float Clamp01(float v, float fallback) => float.IsFinite(v) ? MathX.Clamp(v, 0f, 1f) : fallback;

    protected override void Update()
    {
        var store = World.Store;
        if (music is not null && music && music.value != savedMusic)
        {
            savedMusic = music.value;
            store.SetFloat(MusicKey, savedMusic);
        }
        if (sound is not null && sound && sound.value != savedSound)
        {
            savedSound = sound.value;
            store.SetFloat(SoundKey, savedSound);
            World.Audio.SoundVolume = savedSound;
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"music {savedMusic} sound {savedSound}");
}
