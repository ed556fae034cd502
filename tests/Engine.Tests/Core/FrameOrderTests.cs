/*
 * Records the order of events inside a single frame as lists of strings and compares them whole,
 * so an extra, missing or misplaced call fails. Recorder notes its component callbacks, and
 * TickRecorder or a scene builder can write into the same journal, which puts events from
 * different sources in one sequence. Scripted input and overlapping boxes provide the key presses
 * and contacts. DeltaReader covers the frame time seen in the fixed and the normal update.
 */
using System.Numerics;

namespace Silkfang.Engine.Tests;

/// <summary>Where input, first-enabled, physics callbacks and the end of the frame fall inside one frame.</summary>
public class FrameOrderTests
{
    sealed class Recorder : Component
    {
        public List<string> journal = new();
        public string label = "";
        void Note(string what) => journal.Add(label + what);
        protected override void Awake() => Note("Awake");
        protected override void Start() => Note("Start");
        /// <summary>
        /// The key state goes into the entry itself, so the journal proves that input was already
        /// read when the fixed step ran.
        /// </summary>
        protected override void FixedUpdate() => Note(World.Input.GetKeyDown("e") ? "FixedUpdate(e down)" : "FixedUpdate");
        protected override void OnTriggerEnter(Collider other) => Note("TriggerEnter " + other.GameObject.Name);
        protected override void Update() => Note("Update");
        protected override void LateUpdate() => Note("LateUpdate");
        protected override void OnGui() => Note("OnGui");
        protected override void OnDestroy() => Note("OnDestroy");
    }

    [Fact]
    public void Input_then_start_then_fixed_step_with_its_triggers_then_the_frame_phases()
    {
        var world = new World();
        var input = world.Input.UseScripted();
        // Wall and volume are both unit boxes at the default position, so they overlap from the
        // first fixed step and nothing has to move to cause the contact.
        var wall = world.CreateObject("wall");
        wall.AddComponent<BoxCollider>().size = Vector3.One;
        var volume = world.CreateObject("volume");
        var box = volume.AddComponent<BoxCollider>();
        box.size = Vector3.One;
        box.isTrigger = true;
        var rec = volume.AddComponent<Recorder>();
        // Awake runs inside AddComponent, while Start waits for the first frame.
        Assert.Equal(new[] { "Awake" }, rec.journal);

        input.Tap("e");
        world.Step(0.02f);
        Assert.Equal(new[]
        {
            "Awake", "Start", "FixedUpdate(e down)", "TriggerEnter wall", "Update", "LateUpdate", "OnGui",
        }, rec.journal);
    }

    sealed class TickRecorder(List<string> journal) : IFrameTicked
    {
        public void Tick(World world) =>
            journal.Add(world.Input.GetKeyDown("e") ? "Tick(e down)" : "Tick");
    }

    [Fact]
    public void Frame_services_tick_after_input_before_everything_else_and_while_time_stands()
    {
        var world = new World();
        var input = world.Input.UseScripted();
        var rec = world.CreateObject("rec").AddComponent<Recorder>();
        // Sharing the recorder's journal is what makes the order between ticks and component
        // callbacks visible.
        var tick = new TickRecorder(rec.journal);
        world.AddFrameTick(tick);
        // Added twice on purpose: the expected journal has one tick per frame, and the single
        // removal below ends them.
        world.AddFrameTick(tick);

        input.Tap("e");
        world.Step(0.02f);
        // At scale 0 the second frame has no FixedUpdate but still ticks. The tick no longer sees
        // "e", since a tap is down for one frame only.
        world.Time.TimeScale = 0;
        world.Step(0.02f);
        world.RemoveFrameTick(tick);
        world.Step(0.02f);

        Assert.Equal(new[]
        {
            "Awake", "Tick(e down)", "Start", "FixedUpdate(e down)", "Update", "LateUpdate", "OnGui",
            "Tick", "Update", "LateUpdate", "OnGui",
            "Update", "LateUpdate", "OnGui",
        }, rec.journal);
    }

    [Fact]
    public void End_of_frame_destroys_before_the_scene_loads()
    {
        var world = new World();
        var journal = new List<string>();
        world.Scenes.Register("Next", _ => journal.Add("build Next"));
        var keeper = world.CreateObject("keeper");
        // Kept across loads, so its OnDestroy can only come from the explicit destroy and not from
        // the scene change.
        world.DontDestroyOnLoad(keeper);
        var rec = keeper.AddComponent<Recorder>();
        // Awake has already gone into the old list; from here the recorder and the scene builder
        // write to the same one.
        rec.journal = journal;
        world.Step(0.02f);
        journal.Clear();

        // Both requests are made before the frame, yet the keeper still gets all its phases;
        // destroy and load are carried out after OnGui, in that order.
        world.Destroy(keeper);
        world.Scenes.Load("Next");
        world.Step(0.02f);
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnGui", "OnDestroy", "build Next" }, journal);
    }

    [Fact]
    public void A_disabled_component_hears_no_contact_while_its_enabled_neighbour_does()
    {
        var world = new World();
        world.CreateObject("wall").AddComponent<BoxCollider>().size = Vector3.One;
        var volume = world.CreateObject("volume");
        var box = volume.AddComponent<BoxCollider>();
        box.size = Vector3.One;
        box.isTrigger = true;
        var asleep = volume.AddComponent<Recorder>();
        var awake = volume.AddComponent<Recorder>();
        // The component has already had its Awake, so its journal is not empty; the test looks
        // only for the missing contact.
        asleep.Enabled = false;
        world.Step(0.02f);
        Assert.DoesNotContain("TriggerEnter wall", asleep.journal);
        Assert.Contains("TriggerEnter wall", awake.journal);
    }

    sealed class DeltaReader : Component
    {
        /// <summary>
        /// No frame here lasts -1, so a phase that never ran shows up as a wrong value.
        /// </summary>
        public float inFixed = -1, inUpdate = -1;
        protected override void FixedUpdate() => inFixed = World.Time.DeltaTime;
        protected override void Update() => inUpdate = World.Time.DeltaTime;
    }

    /// <summary>
    /// The last number is dt times scale, such as 0.1 * 0.5 = 0.05. Each is longer than one fixed
    /// step of 0.02, so FixedUpdate is sure to run and set inFixed.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1f, 0.05f)]
    [InlineData(0.1f, 0.5f, 0.05f)]
    [InlineData(0.016f, 2f, 0.032f)]
    public void Inside_fixed_update_the_frame_time_is_the_fixed_step(float dt, float scale, float scaledFrame)
    {
        var world = new World();
        var r = world.CreateObject("r").AddComponent<DeltaReader>();
        world.Time.TimeScale = scale;
        world.Step(dt);
        Assert.Equal(Time.DefaultFixedStep, r.inFixed);
        Assert.Equal(scaledFrame, r.inUpdate, 5);
        // Read again after the frame: the fixed step's value must not stay behind in Time.
        Assert.Equal(scaledFrame, world.Time.DeltaTime, 5);
    }
}
