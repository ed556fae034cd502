/*
 * Ties the words a designer may write on a step to the generic fields that hold the values,
 * separately for each step type. Build fills one table when the class is first used, and all
 * instances share it read-only. FieldFor and DescribeNames look up the instance's own type in it,
 * the first to turn one word into a field name and the second to put the words into a sentence.
 * AllNames walks the whole table instead. Fields are given with nameof, so renaming one carries
 * through or fails to compile, while the words are plain strings nothing checks.
 */
using System.Collections.Frozen;

namespace Silkfang.Game.Story;

// What each step type calls its parameters, so a designer writes "seconds: 2" on a Wait rather than
// "floatVar: 2". The generic names still work everywhere; these are read when a scene is built, never in play.
public partial class EventSetting
{
    /// <summary>
    /// A type with an empty array is known and takes no parameters; a type with no entry is unknown
    /// here. FieldFor returns null for both, and DescribeNames describes both as reading no
    /// parameters. Words keep the order they were listed in.
    /// </summary>
    static readonly FrozenDictionary<ParametersType, (string name, string field)[]> namesByType = Build();

    static FrozenDictionary<ParametersType, (string, string)[]> Build()
    {
        // Entries are set through the indexer, so listing a type twice doesn't throw: the later
        // entry silently replaces the earlier one.
        var d = new Dictionary<ParametersType, (string, string)[]>
        {
            // Each pair is the word first, then the field, and must match what the step's code
            // reads: StartDialogue tints imageVar with colorVar but imageVar2 with colorVar3. Two
            // words may share a field, as "flag" and "variable" both stand for intVar on a
            // ConditionCheck.
            [ParametersType.Dialogue] = Names("text", nameof(message), "textUI", nameof(showText), "speaker", nameof(stringVar),
                "nameUI", nameof(nameText), "box", nameof(textBoxVar), "portrait", nameof(imageVar), "portraitColor", nameof(colorVar),
                "picture", nameof(imageVar2), "pictureColor", nameof(colorVar3)),
            [ParametersType.Wait] = Names("seconds", nameof(floatVar)),
            [ParametersType.ActivateOtherEvent] = Names("sequence", nameof(objectVar)),
            [ParametersType.SpawnPrefabAtObject] = Names("prefab", nameof(objectVar), "spawnAt", nameof(target), "atPlayer", nameof(targetIsPlayer),
                "send", nameof(msgString)),
            [ParametersType.GoToEvent] = Names("step", nameof(intVar)),
            [ParametersType.FreezeAll] = Names("freeze", nameof(boolVar)),
            [ParametersType.MoveObjectTowards] = Names("destination", nameof(target2), "toPlayer", nameof(boolVar5),
                "speed", nameof(floatVar), "reach", nameof(floatVar2), "useCharacterController", nameof(boolVar), "look", nameof(boolVar2),
                "lockY", nameof(boolVar3), "sendOnArrival", nameof(msgString), "stopOnArrival", nameof(stopMoving), "waitForArrival", nameof(sendBack)),
            [ParametersType.EnableObject] = [],
            [ParametersType.DisableObject] = [],
            [ParametersType.DeleteObject] = [],
            [ParametersType.PlayLegacyAnimation] = Names("clip", nameof(animClip), "layer", nameof(intVar), "stop", nameof(boolVar)),
            [ParametersType.PlayMecanimAnimation] = Names("clip", nameof(animClip), "useTrigger", nameof(boolVar), "trigger", nameof(stringVar)),
            [ParametersType.ControlBoolean] = Names("flag", nameof(intVar), "value", nameof(boolVar)),
            [ParametersType.ControlVariable] = Names("variable", nameof(intVar), "value", nameof(intVar2), "operation", nameof(math)),
            [ParametersType.ConditionCheck] = Names("useFlag", nameof(boolVar), "flag", nameof(intVar), "variable", nameof(intVar), "value", nameof(intVar2),
                "compare", nameof(condi), "thenStep", nameof(intVar3), "elseStep", nameof(intVar4), "thenSend", nameof(msgString), "elseSend", nameof(msgString2)),
            [ParametersType.PlayBGM] = Names("source", nameof(target), "stop", nameof(boolVar), "clip", nameof(audiClip), "loop", nameof(boolVar2)),
            [ParametersType.PlayOneShotAudio] = Names("source", nameof(target), "clip", nameof(audiClip)),
            [ParametersType.ChangeScene] = Names("scene", nameof(stringVar), "setSpawnPoint", nameof(boolVar), "spawnPoint", nameof(stringVar2)),
            [ParametersType.SetObjectLocation] = Names("position", nameof(vector3Var)),
            [ParametersType.SetObjectRotation] = Names("rotation", nameof(vector3Var), "copyFrom", nameof(target2)),
            [ParametersType.SetObjectAtObjectPosition] = Names("placeAt", nameof(target2)),
            [ParametersType.LookAtTarget] = Names("lookAt", nameof(target2), "atPlayer", nameof(boolVar3), "gradual", nameof(boolVar),
                "keepHeight", nameof(boolVar2), "speed", nameof(floatVar)),
            [ParametersType.StopMovingAndLooking] = Names("moving", nameof(boolVar), "looking", nameof(boolVar2)),
            [ParametersType.SetParent] = Names("child", nameof(target), "parent", nameof(target2), "toPlayer", nameof(boolVar)),
            [ParametersType.Unparent] = Names("child", nameof(target)),
            [ParametersType.AmbientEditor] = Names("fogColor", nameof(colorVar), "fogDensity", nameof(floatVar), "sky", nameof(matVar)),
            [ParametersType.LightEditor] = Names("light", nameof(lightVar), "color", nameof(colorVar), "intensity", nameof(lightIntesity),
                "bounce", nameof(floatVar2), "shadows", nameof(floatVar3)),
            [ParametersType.FadeImage] = Names("image", nameof(imageVar), "from", nameof(colorVar), "to", nameof(colorVar2), "seconds", nameof(floatVar3)),
            [ParametersType.MoveImage] = Names("image", nameof(imageVar), "move", nameof(boolVar4), "position", nameof(vector3Var), "speed", nameof(floatVar4),
                "resize", nameof(boolVar2), "size", nameof(vector2Var), "resizeSpeed", nameof(floatVar5)),
            [ParametersType.ScreenShake] = Names("strength", nameof(floatVar), "seconds", nameof(floatVar2)),
            [ParametersType.BreakEvent] = [],
            [ParametersType.SetCameraTarget] = Names("freezeCam", nameof(boolVar2), "snap", nameof(boolVar3)),
            [ParametersType.LockCamera] = Names("lock", nameof(boolVar)),
            [ParametersType.AddCash] = Names("amount", nameof(intVar)),
            [ParametersType.AddSkillPoint] = Names("points", nameof(intVar)),
            [ParametersType.AddStatusPoint] = Names("points", nameof(intVar)),
            [ParametersType.AddItem] = Names("item", nameof(intVar), "quantity", nameof(intVar2)),
            [ParametersType.AddEquipment] = Names("item", nameof(intVar)),
            [ParametersType.SetTimeScale] = Names("scale", nameof(floatVar3)),
            [ParametersType.AddQuest] = Names("quest", nameof(intVar)),
            [ParametersType.SendMessage] = Names("to", nameof(target), "send", nameof(msgString)),
        };
        return d.ToFrozenDictionary();
    }

    /// <summary>
    /// Takes word and field alternately, so Names("seconds", nameof(floatVar)) gives the single
    /// pair ("seconds", "floatVar").
    /// </summary>
    static (string, string)[] Names(params string[] pairs)
    {
        // Integer division drops an unpaired last string without an error: five strings make two
        // pairs and the fifth is ignored.
        var list = new (string, string)[pairs.Length / 2];
        for (int i = 0; i < list.Length; i++) list[i] = (pairs[2 * i], pairs[2 * i + 1]);
        return list;
    }

    /// <summary>The generic field a designer's name for a parameter of this step's type stands for.</summary>
    public string? FieldFor(string name)
    {
        // On a Wait, "seconds" gives "floatVar". The generic name "floatVar" gives null, because
        // only the words are searched, so a caller that accepts generic names must handle them
        // itself.
        if (!namesByType.TryGetValue(type, out var names)) return null;
        // A plain scan is enough for these short lists. The comparison is exact, so "Seconds"
        // doesn't match "seconds", and the first match wins.
        foreach (var (alias, field) in names)
            if (alias == name) return field;
        return null;
    }

    /// <summary>
    /// Gives a phrase to put in a message, such as "a ScreenShake step reads strength, seconds".
    /// </summary>
    public string DescribeNames()
    {
        if (!namesByType.TryGetValue(type, out var names) || names.Length == 0) return $"a {type} step reads no parameters";
        var words = new List<string>();
        // A word spelled the same as its field would add nothing to the generic name, so it is
        // left out here and in AllNames.
        foreach (var (alias, field) in names)
            if (alias != field) words.Add(alias);
        return $"a {type} step reads {string.Join(", ", words)}";
    }

    /// <summary>Every step type with its parameters' names and the generic fields they stand for (the content guide's table).</summary>
    public static IEnumerable<(ParametersType type, string name, string field)> AllNames()
    {
        // A frozen dictionary promises no order, so sorting by the enum's number keeps the listing
        // the same from run to run. Types with an empty array give no rows.
        foreach (var (t, names) in namesByType.OrderBy(p => (int)p.Key))
            foreach (var (alias, field) in names)
                if (alias != field) yield return (t, alias, field);
    }
}
