using Silkfang.Engine;

namespace Silkfang.Game.Combat;

/// <summary>How swings start on a state-machine animator.</summary>
public sealed class AtkMecanim
{
    /// <summary>Fire one trigger for every swing instead of playing a state per combo step.</summary>
    public bool useSetTriggerAtk;
    public string triggerName = "attack";
}

/// <summary>The hero's voice during combat.</summary>
public sealed class AtkSound
{
    /// <summary>One voice per combo step.</summary>
    public AudioClip?[] attackComboVoice = new AudioClip?[3];
    public AudioClip? magicCastVoice;
    public AudioClip? hurtVoice;
}
