using System.Globalization;
using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Persistence;

/// <summary>
/// The store keys every save shares: the slot chosen on the title screen, the load request it hands to the
/// first scene, the marker, the checkpoint position and the slot saves' running number.
/// </summary>
public static class SaveKeys
{
    /// <summary>The slot chosen on the title screen.</summary>
    public const string SaveSlot = "SaveSlot";
    /// <summary><see cref="LoadRequest"/> asks the next scene's hero to load the chosen slot.</summary>
    public const string Loadgame = "Loadgame";
    public const string PreviousSave = "PreviousSave";
    public const string PlayerX = "PlayerX", PlayerY = "PlayerY", PlayerZ = "PlayerZ";
    /// <summary>Counts slot saves; each slot keeps the count of its own last save, so the latest can be continued.</summary>
    public const string SaveCount = "SaveCount";

    public const int LoadRequest = 10;
    /// <summary>What "PreviousSave" holds once something was saved.</summary>
    public const int Marker = 10;
    public const int SlotCount = 3;

    public static bool IsSlot(int slot) => slot is >= 0 and < SlotCount;

    /// <summary>The checkpoint a retry starts from.</summary>
    public static Vector3 Checkpoint(IKeyValueStore store) =>
        new(store.GetFloat(PlayerX), store.GetFloat(PlayerY), store.GetFloat(PlayerZ));

    public static void SetCheckpoint(IKeyValueStore store, Vector3 at)
    {
        store.SetFloat(PlayerX, at.X);
        store.SetFloat(PlayerY, at.Y);
        store.SetFloat(PlayerZ, at.Z);
    }

    internal static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// How one saved record spells its keys: a save slot appends its number to every key (after the index for
/// array entries: item 3 of slot 1 is "Item31"), the carry-over record between scenes puts "Temp" in front
/// ("TempItem3"). The character's id is the one key whose carry-over name differs ("PlayerID" and "TempID").
/// </summary>
public readonly struct RecordKeys
{
    readonly int slot;
    readonly bool carryOver;

    RecordKeys(int slot, bool carryOver)
    {
        this.slot = slot;
        this.carryOver = carryOver;
    }

    public static RecordKeys Slot(int slot) => new(slot, false);
    public static RecordKeys CarryOver => new(0, true);

    public bool IsCarryOver => carryOver;
    /// <summary>The slot number (0 for the carry-over record).</summary>
    public int SlotNumber => slot;

    public string Key(string name) => carryOver ? "Temp" + name : name + SaveKeys.Number(slot);
    public string Key(string name, int index) =>
        carryOver ? "Temp" + name + SaveKeys.Number(index) : name + SaveKeys.Number(index) + SaveKeys.Number(slot);

    /// <summary>"PlayerID" in a slot, "TempID" in the carry-over record.</summary>
    public string CharacterId => carryOver ? "TempID" : "PlayerID" + SaveKeys.Number(slot);

    public override string ToString() => carryOver ? "the carry-over record" : "save slot " + SaveKeys.Number(slot + 1);
}
