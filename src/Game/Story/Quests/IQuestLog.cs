using Silkfang.Engine;

namespace Silkfang.Game.Story;

/// <summary>
/// The hero's quest log as the rest of the world reaches it (an event step taking or handing in a quest, a
/// tracker showing progress): provided by the first hero's <see cref="QuestStatC"/> in the world's services.
/// </summary>
public interface IQuestLog
{
    /// <summary>The hero whose log this is.</summary>
    GameObject Hero { get; }

    /// <summary>Takes a quest; true only when the log was full and it was not taken.</summary>
    bool AddQuest(int id);

    /// <summary>The quest is held in a slot.</summary>
    bool CheckQuestSlot(int id);

    /// <summary>Progress of a held quest; 0 when it is not held.</summary>
    int CheckQuestProgress(int id);

    /// <summary>Counts one step of a held quest; true when it counted.</summary>
    bool Progress(int id);

    /// <summary>The quest was handed in.</summary>
    bool IsCleared(int id);

    /// <summary>Hands in a held quest that is ready: its rewards are paid and it is cleared; false otherwise.</summary>
    bool HandIn(int id);
}
