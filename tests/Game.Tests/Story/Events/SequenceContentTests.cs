/*
 * Checks the names by which a scene file fills in an EventSetting, whose generic fields mean
 * something different for each step type. The first test loads a written scene through
 * ContentFolder and compares the loaded components with it, field by field. The second walks the
 * whole table from EventSetting.AllNames and compares it with the fields of the class by
 * reflection, so a new step type or a renamed field is caught without a scene that uses it.
 */
using Silkfang.Engine;
using Silkfang.Game.Story;
using Silkfang.Game.Tests.Content;
using static Silkfang.Game.Story.EventSetting;

namespace Silkfang.Game.Tests.Story;

/// <summary>A sequence as a designer writes it: steps in a scene file, their parameters named for their type.</summary>
public class SequenceContentTests
{
    [Fact]
    public void Steps_written_with_their_own_names_set_the_generic_fields_and_an_unknown_name_is_one_problem()
    {
        // The scene holds one mistake, "secs" on a Wait. The condition step gives condi before
        // type, so a name has to be resolved whatever the order of the keys.
        using var content = new ContentFolder(("scenes/Yard.yaml", """
            scene: Yard
            objects:
              - name: Captive
              - name: Cam Mark
              - name: Lever
                components:
                  - EventActivator: { startCondition: KeyTrigger, freezePlayerDuringEvent: true, buttonTxt: Pull }
                  - EventSetting: { type: Wait, seconds: 1.5 }
                  - EventSetting: { type: MoveObjectTowards, target: Captive, destination: Cam Mark, speed: 3, reach: 0.5, waitForArrival: true }
                  - EventSetting: { condi: Less, type: ConditionCheck, variable: 4, value: 3, thenStep: 0, elseStep: 4, thenSend: Again }
                  - EventSetting: { type: Wait, secs: 2 }
                  - EventSetting: { type: AmbientEditor, fogColor: Red, sky: { name: Dusk, color: [0.5, 0.3, 0.4] } }
                  - EventSetting: { type: FadeImage, floatVar3: 0.5, note: the generic names work too }
            """));
        var world = content.Load("Yard");
        var problems = ContentFolder.Problems(world);
        // Single also proves that the generic floatVar3 and the note beside it raise no problem of
        // their own.
        var only = Assert.Single(problems);
        Assert.Contains("scenes/Yard.yaml:", only);
        Assert.Contains("EventSetting has no field \"secs\" (a Wait step reads seconds)", only);

        var lever = world.Find("Lever")!;
        var a = lever.GetComponent<EventActivator>()!;
        Assert.Equal((EventActivator.StartConditions.KeyTrigger, true, "Pull"), (a.startCondition, a.freezePlayerDuringEvent, a.buttonTxt));
        var s = lever.GetComponents<EventSetting>();
        Assert.Equal(6, s.Length);
        Assert.Equal((ParametersType.Wait, 1.5f), (s[0].type, s[0].floatVar));
        Assert.Same(world.Find("Captive")!.Transform, s[1].target);
        Assert.Same(world.Find("Cam Mark")!.Transform, s[1].target2);
        // A move's speed lands in floatVar, the same field that holds a Wait's seconds, so a name
        // has meaning only together with its step type.
        Assert.Equal((3f, 0.5f, true), (s[1].floatVar, s[1].floatVar2, s[1].sendBack));
        Assert.Equal((ConditionChecker.Less, 4, 3, 0, 4, "Again"), (s[2].condi, s[2].intVar, s[2].intVar2, s[2].intVar3, s[2].intVar4, s[2].msgString));
        Assert.Equal(2f, s[3].floatVar); // the default, since "secs" is no name of a Wait
        Assert.Equal(Color.Red, s[4].colorVar);
        Assert.Equal(("Dusk", new Color(0.5f, 0.3f, 0.4f)), (s[4].matVar!.name, s[4].matVar!.color));
        Assert.Equal(0.5f, s[5].floatVar3);
        // The activator runs its steps in the order in which the components stand in the file; the
        // jump targets thenStep and elseStep count on that.
        Assert.Equal(a.Steps, s);
    }

    [Fact]
    public void Every_step_type_names_its_parameters_and_each_name_stands_for_a_field_of_the_step()
    {
        var fields = typeof(EventSetting).GetFields().Select(f => f.Name).ToHashSet();
        var names = EventSetting.AllNames().ToList();
        foreach (var (type, name, field) in names)
        {
            Assert.True(fields.Contains(field), $"{type}.{name} stands for \"{field}\", which is no field");
            // A name equal to a real field would be ambiguous: the same key could mean that field
            // or the one the name stands for.
            Assert.False(fields.Contains(name), $"{type}.{name} hides the field of that name");
        }
        var withNames = names.Select(n => n.type).ToHashSet();
        // A type added to the enum without names fails here, unless it is listed as one that needs
        // none.
        foreach (var t in Enum.GetValues<ParametersType>())
            if (t != ParametersType.BreakEvent && !IsTargetOnly(t)) Assert.Contains(t, withNames);
    }

    /// <summary>
    /// Types that are excused from having parameter names of their own.
    /// </summary>
    static bool IsTargetOnly(ParametersType t) => t is ParametersType.EnableObject or ParametersType.DisableObject or ParametersType.DeleteObject;
}
