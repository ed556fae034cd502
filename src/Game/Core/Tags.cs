namespace Silkfang.Game.Core;

/// <summary>Object tags the game compares by exact string equality.</summary>
public static class Tags
{
    /// <summary>The hero; target of "Enemy" attacks and the shooter tag of the hero's side.</summary>
    public const string Player = "Player";
    /// <summary>Monsters; their deaths count toward a level's kill target.</summary>
    public const string Enemy = "Enemy";
    /// <summary>Allies and pets, targets of monsters.</summary>
    public const string Ally = "Ally";
    /// <summary>Level geometry that stops projectiles and pulls the camera in.</summary>
    public const string Wall = "Wall";
    public const string MainCamera = "MainCamera";
    public const string Minimap = "Minimap";
    public const string Mount = "Mount";
    public const string SpawnPoint = "SpawnPoint";
    /// <summary>Objects a ray from the hero may activate.</summary>
    public const string TriggerEvent = "TriggerEvent";
    /// <summary>Trigger objects that are logged on contact.</summary>
    public const string EatUp = "EatUp";
}
