/*
 * Checks how null designer fields are filled in when a component wakes. Each copy of the template
 * runs Awake, which swaps a null for an empty list or a default record, so Update can read the
 * fields without checks. The world's log must then hold one line per kind of gap and object name,
 * however many copies woke.
 */
namespace Silkfang.Engine.Tests;

public class DesignerDataTests
{
    public sealed class Settings { public float speed = 3f; }

    public sealed class Walker : Component
    {
        public int[]? legs = [1, 2];
        public Settings? settings = new();
        public string? label = "walker";
        public int steps;

        protected override void Awake()
        {
            legs = DesignerData.List(this, legs, nameof(legs));
            settings = DesignerData.Record(this, settings, nameof(settings));
            label = DesignerData.Text(this, label, nameof(label));
        }

        /// <summary>
        /// A frame adds 0 for the missing legs, 3 for the default speed and 6 for the letters of
        /// "walker": 9, so 90 after ten frames.
        /// </summary>
        protected override void Update() => steps += legs!.Length + (int)settings!.speed + label!.Length;
    }

    [Fact]
    public void A_missing_list_record_or_text_reads_as_empty_or_defaults_and_is_told_once_per_kind_and_object()
    {
        var world = new World();
        var template = world.CreateTemplate("Beetle");
        var w = template.AddComponent<Walker>();
        w.legs = null;
        w.settings = null;
        var copies = Enumerable.Range(0, 5).Select(_ => world.Instantiate(template).GetComponent<Walker>()!).ToList();
        // The batch holds Awake back until it is disposed. Without it AddComponent would wake the
        // Walker while legs is still [1, 2], and the third log line would never come.
        using (world.Batch()) world.CreateObject("Wasp").AddComponent<Walker>().legs = null;
        for (int i = 0; i < 10; i++) world.Step(0.02f);

        Assert.All(copies, c => Assert.Equal(10 * (0 + 3 + 6), c.steps));
        Assert.Equal(
        [
            "Walker on \"Beetle\" has no legs list; read as empty",
            "Walker on \"Beetle\" has no settings record; read as defaults",
        ], world.Log.Lines.Take(2));
        Assert.Equal(3, world.Log.Lines.Count);
        Assert.Equal("Walker on \"Wasp\" has no legs list; read as empty", world.Log.Lines[2]);
    }
}
