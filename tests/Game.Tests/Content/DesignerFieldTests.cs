using System.Reflection;
using Silkfang.Game.Level;

namespace Silkfang.Game.Tests.Content;

/// <summary>
/// Every list, settings record, text and clip of the shipped scenes and templates, emptied one at a time: the
/// level still plays (the demo pilot fights through it for six seconds) without an exception or a line logged
/// every frame, and a field the game fills back in is told once, naming the field and the object.
/// </summary>
public abstract class DesignerFieldTestsBase
{
    const int Frames = 360;

    protected static void Play(string level, string name)
    {
        var field = DesignerFieldSweep.Case(level, name);
        var g = DesignerFieldSweep.With(field);
        var pilot = new AutoPilot(g.world, g.input);
        for (int i = 0; i < Frames; i++) { pilot.Tick(); g.Step(); }

        var repeated = g.world.Log.Lines.GroupBy(l => l).FirstOrDefault(x => x.Count() > 20);
        Assert.True(repeated is null, $"{field}: logged {repeated?.Count()} times: {repeated?.Key}");

        // Where the game read the gap as empty or defaults, it said so once for this object.
        var owner = DesignerFieldSweep.Find(g.world, field);
        var now = owner?.GetType().GetField(field.Field, BindingFlags.Instance | BindingFlags.Public)!.GetValue(owner);
        if (ReadAsEmpty(now))
            Assert.Single(g.world.Log.Lines, l => l.StartsWith($"{field.Component} on \"", StringComparison.Ordinal) && l.Contains($" has no {field.Field} "));
    }

    /// <summary>Filled back in as empty or as defaults (not rewritten by play, not left absent on purpose).</summary>
    static bool ReadAsEmpty(object? value) => value switch
    {
        null => false,
        string s => s.Length == 0,
        System.Collections.ICollection c => c.Count == 0,
        Engine.ISharedReference => false,
        _ => true,
    };
}

public sealed class MenuDesignerFieldTests : DesignerFieldTestsBase
{
    public static TheoryData<string> Cases => DesignerFieldSweep.Cases("Menu");
    [Theory, MemberData(nameof(Cases))]
    public void An_emptied_field_of_the_menu_is_read_as_empty(string field) => Play("Menu", field);
}

// Level 1 is the first to play most kinds of fields: its cases are dealt to three classes, which run side by side.
public sealed class Level1DesignerFieldTests : DesignerFieldTestsBase
{
    public static TheoryData<string> Cases => DesignerFieldSweep.Cases("Level 1", part: 0, of: 3);
    [Theory, MemberData(nameof(Cases))]
    public void An_emptied_field_of_level_1_is_read_as_empty(string field) => Play("Level 1", field);
}

public sealed class Level1SecondDesignerFieldTests : DesignerFieldTestsBase
{
    public static TheoryData<string> Cases => DesignerFieldSweep.Cases("Level 1", part: 1, of: 3);
    [Theory, MemberData(nameof(Cases))]
    public void An_emptied_field_of_level_1_is_read_as_empty(string field) => Play("Level 1", field);
}

public sealed class Level1ThirdDesignerFieldTests : DesignerFieldTestsBase
{
    public static TheoryData<string> Cases => DesignerFieldSweep.Cases("Level 1", part: 2, of: 3);
    [Theory, MemberData(nameof(Cases))]
    public void An_emptied_field_of_level_1_is_read_as_empty(string field) => Play("Level 1", field);
}

public sealed class Level2DesignerFieldTests : DesignerFieldTestsBase
{
    public static TheoryData<string> Cases => DesignerFieldSweep.Cases("Level 2");
    [Theory, MemberData(nameof(Cases))]
    public void An_emptied_field_of_level_2_is_read_as_empty(string field) => Play("Level 2", field);
}

public sealed class Level3DesignerFieldTests : DesignerFieldTestsBase
{
    public static TheoryData<string> Cases => DesignerFieldSweep.Cases("Level 3");
    [Theory, MemberData(nameof(Cases))]
    public void An_emptied_field_of_level_3_is_read_as_empty(string field) => Play("Level 3", field);
}
