using Silkfang.Engine;

namespace Silkfang.Game.Story;

/// <summary>The event sequencer's shared tables (the sequencer itself lives in its own files).</summary>
public partial class EventSetting : Component
{
    /// <summary>300 story flags of this run.</summary>
    public static bool[] globalBoolean => StoryGlobals.ins.globalBoolean;

    /// <summary>300 story variables of this run.</summary>
    public static int[] globalInt => StoryGlobals.ins.globalInt;

    /// <summary>The hero cached by tag "Player" for spawning at the hero and for scene changes; absent once destroyed.</summary>
    public static GameObject? mainPlayer
    {
        get => StoryGlobals.ins.eventPlayer.Alive();
        set => StoryGlobals.ins.eventPlayer = value;
    }
}
