using System.Globalization;
using System.Text;
using Silkfang.Engine;

namespace Silkfang.Game.Persistence;

/// <summary>
/// What one save slot holds, read for the title screen: whether it is used, the hero's name, level and place,
/// and why it cannot be continued when it cannot. Every text is made safe to show (no control characters, a
/// bounded length), so an edited or damaged store never garbles the screen.
/// </summary>
public sealed class SlotInfo
{
    /// <summary>Keys a slot save adds to the record: the scene by name (build indices move as scenes are added),
    /// the place as the player knows it, and the slot save's running number.</summary>
    public const string SceneNameKey = "SceneName", PlaceKey = "Place", SaveNumberKey = "SaveNumber";

    /// <summary>Longest name or place shown; the name field takes 25 characters.</summary>
    public const int MaxShownLength = 25;

    public int slot;
    /// <summary>"PreviousSave" is 1 or more.</summary>
    public bool used;
    public string name = "";
    public int level;
    public int characterId;
    public string place = "";
    /// <summary>The slot save's running number (the latest save has the highest).</summary>
    public int saveNumber;
    /// <summary>Why a used slot cannot be continued, or null.</summary>
    public string? damage;

    public bool CanContinue => used && damage is null;

    /// <summary>The slot's caption: the name, then "Level" and the level (an empty name leaves an empty first line).
    /// The title menu draws it every frame, so it is built again only when the name or the level changes.</summary>
    public string Caption
    {
        get
        {
            if (caption is null || !ReferenceEquals(captionName, name) || captionLevel != level)
            {
                caption = name + "\nLevel " + level.ToString(CultureInfo.InvariantCulture);
                captionName = name;
                captionLevel = level;
            }
            return caption;
        }
    }

    string? caption, captionName;
    int captionLevel;

    /// <summary>Name, level and place on one line ("Tovira, Level 7, Mossy Hollow").</summary>
    public string Summary => SummaryOf(name);

    string SummaryOf(string shownName) =>
        (shownName.Length > 0 ? shownName + ", " : "") + "Level " + level.ToString(CultureInfo.InvariantCulture) + (place.Length > 0 ? ", " + place : "");

    /// <summary>
    /// The summary set in <paramref name="width"/> layout units at <paramref name="fontSize"/>: a long name is cut
    /// (with "...") so the level and the place still show inside the line.
    /// </summary>
    public string SummaryWithin(float width, float fontSize)
    {
        string line = Summary;
        for (int keep = name.Length - 1; keep > 0 && TextMetrics.Width(line, fontSize) > width; keep--)
            line = SummaryOf(name[..keep].TrimEnd(' ', '.') + Cut);
        return line;
    }

    /// <summary>Reads slot <paramref name="slot"/>; with <paramref name="characterCount"/> above 0 a character outside the list is damage.</summary>
    public static SlotInfo Read(World world, IKeyValueStore store, int slot, int characterCount)
    {
        var k = RecordKeys.Slot(slot);
        var info = new SlotInfo
        {
            slot = slot,
            used = store.GetInt(k.Key(SaveKeys.PreviousSave)) >= 1,
            name = Shown(store.GetString(k.Key("Name"))),
            level = store.GetInt(k.Key("PlayerLevel")),
            characterId = store.GetInt(k.CharacterId),
            saveNumber = store.GetInt(k.Key(SaveNumberKey)),
        };
        if (!info.used) return info;
        string? scene = SceneOf(world, store, slot);
        string place = store.GetString(k.Key(PlaceKey));
        info.place = Shown(place.Length > 0 ? place : scene ?? "");
        if (info.level < 1) info.damage = "it holds no hero (level " + info.level.ToString(CultureInfo.InvariantCulture) + ")";
        else if (characterCount > 0 && (info.characterId < 0 || info.characterId >= characterCount))
            info.damage = "it was made with a character this game does not have (" + info.characterId.ToString(CultureInfo.InvariantCulture) + ")";
        else if (scene is null) info.damage = "it names a place this game does not have";
        return info;
    }

    /// <summary>
    /// The scene a slot was saved in: by its name when the record has one this game knows, otherwise by its
    /// build index; null when neither is a scene of this game.
    /// </summary>
    public static string? SceneOf(World world, IKeyValueStore store, int slot)
    {
        var k = RecordKeys.Slot(slot);
        string byName = store.GetString(k.Key(SceneNameKey));
        if (byName.Length > 0 && world.Scenes.Exists(byName)) return byName;
        return world.Scenes.NameOf(store.GetInt(k.Key("Scene")));
    }

    /// <summary>What stands for the end of a text cut short.</summary>
    public const string Cut = "...";

    /// <summary>A stored text as the screen may show it: control characters dropped, cut at <see cref="MaxShownLength"/>.</summary>
    public static string Shown(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, MaxShownLength + 1));
        foreach (char c in text)
        {
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029') continue;
            // Three dots, not the ellipsis sign: the game's fonts carry Latin-1 only, where it showed as "?".
            if (sb.Length == MaxShownLength) { sb.Length = MaxShownLength - Cut.Length; sb.Append(Cut); break; }
            sb.Append(c);
        }
        return sb.ToString().Trim();
    }

    // ------------------------------------------------------------------ setting a damaged slot aside

    /// <summary>The store key counting set-aside slots; each one's keys are kept under "SetAside" + its number + ":".</summary>
    public const string SetAsideCountKey = "SetAsideCount";

    static readonly string[] ScalarKeys =
    [
        SaveKeys.PreviousSave, "Name", "PlayerLevel", "PlayerATK", "PlayerDEF", "PlayerMATK", "PlayerMDEF", "PlayerEXP",
        "PlayerMaxEXP", "PlayerMaxHP", "PlayerHP", "PlayerMaxMP", "PlayerSTP", "PlayerSKP", "Cash", "WeaEquip", "SubEquip",
        "ArmoEquip", "AccEquip", "HatEquip", "GlovesEquip", "BootsEquip", "QuestSize", "QuestSlotSize", "Scene",
        SceneNameKey, PlaceKey, SaveNumberKey, "PlayerX", "PlayerY", "PlayerZ",
    ];

    static readonly string[] ArrayKeys = ["Item", "ItemQty", "Equipm", "Questp", "Questslot", "Skill", "SkillList", "GlobalVar", "GlobalInt", "GlobalBool"];

    /// <summary>Every key of slot <paramref name="slot"/> the store holds (array entries past a gap too, where the store can list its keys).</summary>
    public static List<string> KeysOf(IKeyValueStore store, int slot)
    {
        var k = RecordKeys.Slot(slot);
        var keys = new List<string>();
        foreach (var b in ScalarKeys) if (store.HasKey(k.Key(b))) keys.Add(k.Key(b));
        if (store.HasKey(k.CharacterId)) keys.Add(k.CharacterId);
        if (store is KeyValueStore listed)
        {
            foreach (var key in listed.Keys)
                if (IsArrayKeyOf(key, slot)) keys.Add(key);
            keys.Sort(StringComparer.Ordinal);
            return keys;
        }
        foreach (var b in ArrayKeys)
            for (int i = 0; i < HeroRecord.MaxStoredLength && store.HasKey(k.Key(b, i)); i++) keys.Add(k.Key(b, i));
        return keys;
    }

    // An array entry of the slot: a base, an index in plain decimal, then the slot's digit.
    static bool IsArrayKeyOf(string key, int slot)
    {
        foreach (var b in ArrayKeys)
        {
            if (!key.StartsWith(b, StringComparison.Ordinal)) continue;
            var rest = key.AsSpan(b.Length);
            if (rest.Length < 2 || rest[^1] != (char)('0' + slot)) continue;
            var index = rest[..^1];
            if (index.Length > 1 && index[0] == '0') continue;
            bool digits = true;
            foreach (char c in index) digits &= c is >= '0' and <= '9';
            if (digits) return true;
        }
        return false;
    }

    /// <summary>
    /// Moves a slot that cannot be continued out of the way, keeping every one of its entries under a set-aside
    /// name in the same store, and says so in the log. The slot is empty afterwards. Returns the prefix used.
    /// </summary>
    public static string SetAside(World world, IKeyValueStore store, int slot, string why)
    {
        int n = store.GetInt(SetAsideCountKey) + 1;
        string prefix = "SetAside" + n.ToString(CultureInfo.InvariantCulture) + ":";
        var keys = KeysOf(store, slot);
        foreach (var key in keys)
        {
            const string none = "\u0000";
            string text = store.GetString(key, none);
            if (text != none) store.SetString(prefix + key, text);
            else if (!float.IsNaN(store.GetFloat(key, float.NaN))) store.SetFloat(prefix + key, store.GetFloat(key));
            else store.SetInt(prefix + key, store.GetInt(key));
            store.DeleteKey(key);
        }
        store.SetInt(SetAsideCountKey, n);
        world.Log.Write($"Save slot {slot + 1} cannot be continued ({why}); its {keys.Count} entries are kept aside under \"{prefix}\" and the slot is free");
        return prefix;
    }
}
