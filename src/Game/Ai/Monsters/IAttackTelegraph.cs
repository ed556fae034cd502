namespace Silkfang.Game.Ai;

/// <summary>
/// What shows a monster's coming blow (a flash, a wind-up, a mark on the ground), beside its brain on the same
/// object. The brain says when a wind-up starts and how long it lasts; the strike comes at its end unless the
/// attack is cancelled.
/// </summary>
public interface IAttackTelegraph
{
    /// <summary>An attack (or, with <paramref name="skill"/>, a skill) winds up and strikes in <paramref name="seconds"/>.</summary>
    void WindUp(float seconds, bool skill);
}
