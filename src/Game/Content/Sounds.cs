using Silkfang.Engine;

namespace Silkfang.Game.Content;

/// <summary>
/// The sounds code refers to by name, from the sound list (databases/Sounds.yaml); each is synthesised once and
/// shared by every world. A name the list lacks reads as silence of a tenth of a second, and the content check
/// reports the gap.
/// </summary>
public static class Sounds
{
    public static AudioClip Click => Named("ui click");
    public static AudioClip Swing1 => Named("bite swing 1");
    public static AudioClip Swing2 => Named("bite swing 2");
    public static AudioClip Swing3 => Named("bite snap");
    public static AudioClip WebCast => Named("web shot");
    public static AudioClip QuakeCast => Named("stomp");
    public static AudioClip Hurt => Named("hero hurt");
    public static AudioClip Hit => Named("hit");
    public static AudioClip MonsterAttack => Named("monster attack");
    public static AudioClip Spit => Named("spit");
    public static AudioClip Death => Named("death");
    public static AudioClip Win => Named("win jingle");
    public static AudioClip Lose => Named("lose jingle");
    public static AudioClip MenuMusic => Named("menu music");

    static readonly Dictionary<string, AudioClip> silent = new(StringComparer.Ordinal);

    public static AudioClip Named(string name)
    {
        var clip = ContentLibrary.Shared.Sound(name);
        if (clip is not null) return clip;
        lock (silent)
        {
            if (!silent.TryGetValue(name, out clip)) silent[name] = clip = AudioClip.Silence(name, 0.1f);
            return clip;
        }
    }

    /// <summary>A one-shot sound source on <paramref name="go"/>, in the effects channel.</summary>
    public static AudioSource Source(GameObject go, AudioClip? clip = null, float volume = 1f)
    {
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.volume = volume;
        return s;
    }
}
