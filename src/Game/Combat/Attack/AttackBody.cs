using System.Collections;
using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Combat;

/// <summary>
/// The hero as the parts of its attack controller see it: the state they share (kept in the controller's
/// public fields, which the HUD, the camera and the animation drivers read) and what they ask of its body
/// (clips, sounds, hit volumes). <see cref="AttackTriggerC"/> is the one in the game; the parts' tests
/// stand in a plain one.
/// </summary>
public interface IAttackBody
{
    World World { get; }
    Transform Transform { get; }
    /// <summary>The hero's numbers; the parts do nothing without them.</summary>
    StatusC? Status { get; }

    /// <summary>The next combo step (<c>c</c>).</summary>
    ref int ComboStep { get; }
    /// <summary>Game time before which no swing, cast or guard starts (<c>nextFire</c>).</summary>
    ref float NextFire { get; }
    /// <summary>A swing or a cast holds the hero (<c>isCasting</c>).</summary>
    ref bool Casting { get; }
    /// <summary>A hit of a swing or a cast is under way (<c>onAttacking</c>).</summary>
    ref bool Attacking { get; }
    /// <summary>The hero steps forward with its swing (<c>meleefwd</c>).</summary>
    ref bool Dashing { get; }
    /// <summary>The pause after the last step of a combo (<c>atkDelay</c>).</summary>
    ref bool FinalPause { get; }
    /// <summary>Physical and magic power the next hit volume is told (<c>str</c>, <c>matk</c>).</summary>
    ref int Strength { get; }
    ref int MagicPower { get; }

    Routine? StartRoutine(IEnumerator routine);
    /// <summary>Starts a routine nothing waits for; its record serves later starts once it has ended.</summary>
    RoutineTicket RunRoutine(IEnumerator routine);
    void SendMessage(string message, object? arg = null);

    /// <summary>Plays a sound once on the hero.</summary>
    void PlayOnce(AudioClip clip);
    /// <summary>Spawns a hit volume and tells its carrier the hero's power; a swing's may drain health.</summary>
    void SpawnHit(Transform template, Vector3 position, Quaternion rotation, bool drain);
    /// <summary>The point swings and skills without a marker spawn at.</summary>
    Transform AttackPoint { get; }
}
