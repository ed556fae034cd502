/*
 * Builds one world that works the input, GUI, canvas and animation code together, and times whole
 * frames of it. Hud draws the immediate-mode window from OnGui, Driver reads two axes and a button
 * in Update, and Setup adds the canvas row and the animated models. The keys and pointer are
 * scripted once and not changed afterwards, so the measured frames see the same input.
 */
using BenchmarkDotNet.Attributes;
using Silkfang.Engine;

namespace Silkfang.Benchmarks;

/// <summary>
/// One frame of a busy screen: held movement keys, a HUD canvas of buttons and bars under the pointer,
/// an immediate-mode window of buttons and labels, and animated models with clip players and animators.
/// </summary>
[MemoryDiagnoser]
public class IoFrameBench
{
    sealed class Hud : Component
    {
        public Rect window = new(100, 100, 300, 400);
        /// <summary>
        /// Kept in a field because passing DrawWindow itself to Window would create a new delegate
        /// on each OnGui call and add to the measured allocations.
        /// </summary>
        readonly Action<int> draw;
        static readonly GuiStyle Style = GuiStyle.Text(16, Color.White, TextAnchor.MiddleCenter);
        public Hud() => draw = DrawWindow;

        protected override void OnGui()
        {
            var g = World.Gui;
            g.Label(new Rect(10, 10, 200, 20), "HP", Style);
            // The returned rectangle is stored and passed in again next time, so a window that has
            // been dragged keeps its new place.
            window = g.Window(3, window, draw, "Skills");
        }

        void DrawWindow(int id)
        {
            var g = World.Gui;
            // Buttons are 16 high at a pitch of 18, so the last one starts at 30 + 19 * 18 = 372
            // and ends at 388, inside the window's height of 400.
            for (int i = 0; i < 20; i++) g.Button(new Rect(10, 30 + i * 18, 120, 16), "Skill");
            g.DragWindow(new Rect(0, 0, 10000, 20));
        }
    }

    sealed class Driver : Component
    {
        public float h;
        protected override void Update() => h = World.Input.GetAxis("Horizontal") + World.Input.GetAxis("Vertical") + (World.Input.GetButton("Fire1") ? 1 : 0);
    }

    World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        world.Input.UseScripted().Hold("w").Hold("d").MovePointer(150, 150);
        world.CreateObject("hud").AddComponent<Hud>();
        world.CreateObject("driver").AddComponent<Driver>();
        var canvas = world.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        for (int i = 0; i < 40; i++)
        {
            var b = world.CreateObject("b" + i);
            b.Transform.SetParent(canvas.Transform, false);
            b.AddComponent<UiRect>().Place(new Rect(i * 20, 600, 18, 18));
            b.AddComponent<UiImage>().fillAmount = 0.5f;
            b.AddComponent<UiButton>();
        }
        // One controller serves all fifty animators, and Setup leaves its "run" parameter unset.
        var ctrl = new AnimatorController().State("idle", AnimationClip.Idle()).State("run", AnimationClip.Run())
            .Parameter("run", AnimatorParameterType.Bool).Transition("", "run", AnimatorController.When("run"));
        for (int i = 0; i < 50; i++)
        {
            var m = world.CreateObject("m" + i);
            var anim = m.AddComponent<Animation>();
            anim.AddClip(AnimationClip.Run());
            anim.AddClip(AnimationClip.Attack());
            anim.Play("run");
            m.AddComponent<Animator>().controller = ctrl;
        }
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
    }

    [Benchmark]
    public void Step() => world.Step(1f / 60f);
}
