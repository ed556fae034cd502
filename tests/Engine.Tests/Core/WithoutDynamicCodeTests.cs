/*
 * Runs each scenario twice, once with generated code on and once with it off, and holds both runs
 * to the same literal expectations. For copying, StingTemplate builds a template, a Cloner copies
 * or renews it, and AssertCopyOf judges the outcome. For calls, delegates built by MessageCache
 * and UiInvoker are invoked on a Receiver, which records as text what reached it. Both call
 * theories read the one Messages table, so a conversion listed there is required of messages and
 * UI actions alike.
 */
using System.Numerics;

namespace Silkfang.Engine.Tests;

/// <summary>
/// The native build cannot make code at run time: copies, named messages and UI actions then go through plain
/// reflection. Each must do exactly what the compiled form does, so every case runs both ways.
/// </summary>
public class WithoutDynamicCodeTests
{
    public enum Element { Fire, Frost, Venom }
    public struct Offset { public Vector3 at; public float wait; }
    /// <summary>
    /// Holds a reference inside a struct, so the struct cannot be copied as a plain block of
    /// values: the reference in it must lead to the copy's own child.
    /// </summary>
    public struct Anchor { public Transform? to; public int slot; }

    public sealed class Tuning
    {
        public readonly List<int> steps = new() { 1 };
        public float reach = 1f;
        public Element element;
        public Tuning? next;
    }

    public sealed class Sting : Component
    {
        public int damage = 3;
        public bool flinch;
        public Element element;
        public string label = "";
        public Vector3 push;
        public Offset offset;
        public Anchor anchor;
        public Tuning tuning = new();
        public int[] hits = { 1, 2, 3 };
        public Transform?[] points = new Transform?[1];
        public List<Transform> path = new();
        public Dictionary<string, GameObject> named = new();
        public Sting? self;
        public GameObject? outside;
        /// <summary>
        /// Private yet marked Serialized, and the tests expect it to be copied; Hide and Hidden
        /// give them access to it.
        /// </summary>
        [Serialized] int hidden;
        public int Hidden => hidden;
        public void Hide(int v) => hidden = v;
    }

    /// <summary>
    /// Moves every field of Sting except hits off its initial value, so that a new Sting with
    /// untouched defaults cannot pass for a copy.
    /// </summary>
    static (World world, GameObject template, GameObject tip, GameObject outside) StingTemplate()
    {
        var world = new World();
        var outside = world.CreateObject("nest");
        var template = world.CreateTemplate("sting");
        var tip = world.CreateTemplate("tip");
        // Makes tip the template's first child, which AssertCopyOf relies on when it takes
        // Children[0] of the copy.
        tip.Transform.SetParent(template.Transform, false);
        var s = template.AddComponent<Sting>();
        (s.damage, s.flinch, s.element, s.label, s.push) = (9, true, Element.Venom, "sting", new Vector3(1, 2, 3));
        s.offset = new Offset { at = new Vector3(0, 1, 0), wait = 0.5f };
        s.anchor = new Anchor { to = tip.Transform, slot = 4 };
        (s.tuning.reach, s.tuning.element) = (2.5f, Element.Frost);
        s.tuning.steps.Add(2);
        s.tuning.next = new Tuning { reach = 7f };
        s.points[0] = tip.Transform;
        s.path.Add(tip.Transform);
        s.named["tip"] = tip;
        s.self = s;
        s.outside = outside;
        s.Hide(41);
        return (world, template, tip, outside);
    }

    /// <summary>
    /// Checks three rules: values equal those StingTemplate set, containers and nested objects are
    /// not shared with the original, and references follow the structure. One to tip must lead to
    /// the copy's tip and self to the copy, while outside still points at the same nest object.
    /// </summary>
    static void AssertCopyOf(Sting original, Sting copy, GameObject copyRoot, GameObject outside)
    {
        var tip = copyRoot.Transform.Children[0];
        Assert.Equal((9, true, Element.Venom, "sting", new Vector3(1, 2, 3), 41),
            (copy.damage, copy.flinch, copy.element, copy.label, copy.push, copy.Hidden));
        Assert.Equal((new Vector3(0, 1, 0), 0.5f), (copy.offset.at, copy.offset.wait));
        Assert.Equal((tip, 4), (copy.anchor.to, copy.anchor.slot));
        Assert.NotSame(original.tuning, copy.tuning);
        Assert.NotSame(original.tuning.steps, copy.tuning.steps);
        Assert.Equal((2.5f, Element.Frost), (copy.tuning.reach, copy.tuning.element));
        Assert.Equal(new[] { 1, 2 }, copy.tuning.steps);
        Assert.Equal(7f, copy.tuning.next!.reach);
        Assert.NotSame(original.hits, copy.hits);
        Assert.Equal(new[] { 1, 2, 3 }, copy.hits);
        Assert.Same(tip, copy.points[0]);
        Assert.Same(tip, Assert.Single(copy.path));
        Assert.Same(tip.GameObject, copy.named["tip"]);
        Assert.Same(copy, copy.self);
        Assert.Same(outside, copy.outside);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_is_the_same_with_or_without_emitted_code(bool emit)
    {
        var (world, template, _, outside) = StingTemplate();
        var cloner = new Cloner { Emit = emit };
        var original = template.GetComponent<Sting>()!;
        var first = cloner.Clone(world, template);
        var second = cloner.Clone(world, template);
        AssertCopyOf(original, first.GetComponent<Sting>()!, first, outside);
        AssertCopyOf(original, second.GetComponent<Sting>()!, second, outside);
        Assert.NotSame(first.GetComponent<Sting>()!.tuning, second.GetComponent<Sting>()!.tuning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_renewed_copy_takes_every_field_from_the_template_again(bool emit)
    {
        var (world, template, _, outside) = StingTemplate();
        var cloner = new Cloner { Emit = emit };
        var copyRoot = cloner.Clone(world, template);
        var copy = copyRoot.GetComponent<Sting>()!;
        // Kept to show that Renew refills the Tuning object the copy already has instead of
        // putting a new one in its place.
        var tuning = copy.tuning;
        (copy.damage, copy.flinch, copy.element, copy.label, copy.push) = (1, false, Element.Fire, "spent", Vector3.Zero);
        // The copy is spoiled down to list contents and an array element, so restoring the
        // top-level fields alone would not be enough.
        copy.offset.wait = 9f;
        copy.anchor = default;
        copy.tuning.reach = 0f;
        copy.tuning.steps.Clear();
        copy.hits[0] = 99;
        copy.path.Clear();
        copy.named.Clear();
        copy.self = null;
        copy.Hide(0);

        Assert.True(cloner.Renew(template, copyRoot));
        AssertCopyOf(template.GetComponent<Sting>()!, copy, copyRoot, outside);
        Assert.Same(tuning, copy.tuning);
    }

    public sealed class Receiver : Component
    {
        public readonly List<string> heard = new();
        public void Ping() => heard.Add("Ping");
        public void Hit(int amount) => heard.Add($"Hit({amount})");
        public void Scale(float by) => heard.Add($"Scale({by})");
        public void Burn(Element element) => heard.Add($"Burn({element})");
        public void Maybe(int? count) => heard.Add($"Maybe({count?.ToString() ?? "none"})");
        public void Say(string? text) => heard.Add($"Say({text ?? "null"})");
        public void Face(Vector3 at) => heard.Add($"Face({at.X})");
        public void Fail() => throw new InvalidOperationException("the receiver's own fault");
        public int Count(int n) => n * 2;
    }

    /// <summary>
    /// Each row gives a method, the argument passed and the text Receiver must record. Arguments
    /// are converted to the parameter's type: 2.9 is rounded to 3, "12" is parsed, and 1 becomes
    /// Frost because Fire is 0. What cannot be converted gives a default, so "not a number" arrives
    /// as 0. Null becomes 0 for int but stays without a value for int?.
    /// </summary>
    public static TheoryData<string, object?, string> Messages => new()
    {
        { "Ping", null, "Ping" },
        { "Ping", "ignored", "Ping" },
        { "Hit", 5, "Hit(5)" },
        { "Hit", 7L, "Hit(7)" },
        { "Hit", 2.9, "Hit(3)" },
        { "Hit", "12", "Hit(12)" },
        { "Hit", "not a number", "Hit(0)" },
        { "Hit", null, "Hit(0)" },
        { "Scale", "2.5", "Scale(2.5)" },
        { "Burn", 1, "Burn(Frost)" },
        { "Burn", Element.Venom, "Burn(Venom)" },
        { "Maybe", 3L, "Maybe(3)" },
        { "Maybe", null, "Maybe(none)" },
        { "Say", "hello", "Say(hello)" },
        { "Say", 4, "Say(4)" },
        { "Face", new Vector3(2, 0, 0), "Face(2)" },
        { "Face", "far", "Face(0)" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_is_heard_the_same_compiled_or_reflected(string message, object? arg, string heard)
    {
        foreach (bool compile in new[] { true, false })
        {
            // A new receiver for each mode keeps the first mode's entry out of the list, where
            // Assert.Single accepts exactly one.
            var world = new World();
            var r = world.CreateObject("target").AddComponent<Receiver>();
            var call = MessageCache.Build(typeof(Receiver), message, compile);
            Assert.NotNull(call);
            call(r, arg);
            Assert.Equal(heard, Assert.Single(r.heard));
        }
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_ui_action_runs_the_same_compiled_or_reflected(string method, object? arg, string heard)
    {
        foreach (bool compile in new[] { true, false })
        {
            var world = new World();
            var r = world.CreateObject("target").AddComponent<Receiver>();
            // Ping is the one method in the table without a parameter, and Build gives null for it
            // when asked for a call with an argument.
            bool withArg = method != "Ping";
            var call = UiInvoker.Build(typeof(Receiver), method, withArg, compile);
            Assert.NotNull(call);
            Assert.Null(call(r, arg));
            Assert.Equal(heard, Assert.Single(r.heard));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_receivers_own_fault_and_result_come_through_as_they_are(bool compile)
    {
        var world = new World();
        var r = world.CreateObject("target").AddComponent<Receiver>();
        // Reflection by default wraps a thrown exception in TargetInvocationException, and
        // Assert.Throws accepts only the exact type, so the reflected path has to let the
        // receiver's own exception through.
        var ex = Assert.Throws<InvalidOperationException>(() => MessageCache.Build(typeof(Receiver), "Fail", compile)!(r, null));
        Assert.Equal("the receiver's own fault", ex.Message);
        Assert.Throws<InvalidOperationException>(() => UiInvoker.Build(typeof(Receiver), "Fail", withArg: false, compile)!(r, null));
        // The long 3 is converted to int, Count doubles it, and the 6 comes back to the caller.
        Assert.Equal(6, UiInvoker.Build(typeof(Receiver), "Count", withArg: true, compile)!(r, 3L));
        Assert.Null(MessageCache.Build(typeof(Receiver), "Nobody", compile));
        // A message to Ping drops an unwanted argument, but a UI action asked for with an argument
        // does not match a method that takes none.
        Assert.Null(UiInvoker.Build(typeof(Receiver), "Ping", withArg: true, compile));
    }
}
