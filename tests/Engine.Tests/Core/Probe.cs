/*
 * Serves as the test component whose calls can be read back afterwards. Callbacks, messages and
 * routine ticks go through Note into the journal, while the four per-frame callbacks also raise a
 * counter.
 */
using System.Collections;

namespace Silkfang.Engine.Tests;

/// <summary>Records every lifecycle call into a shared journal, tagged with its own label.</summary>
public sealed class Probe : Component
{
    public string label = "";
    /// <summary>
    /// Starts as a list of its own; a test that wants one order across several Probes assigns a
    /// shared list, and entries written before that stay in the old one.
    /// </summary>
    public List<string> journal = new();
    public int updates, fixedUpdates, lateUpdates, guis;

    void Note(string what) => journal.Add($"{label}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void Start() => Note("Start");
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void Update() { updates++; Note("Update"); }
    protected override void FixedUpdate() { fixedUpdates++; Note("FixedUpdate"); }
    protected override void LateUpdate() { lateUpdates++; Note("LateUpdate"); }
    protected override void OnGui() { guis++; Note("OnGui"); }

    public void Ping() => Note("Ping");
    public void Hit(int amount) => Note($"Hit({amount})");

    /// <summary>
    /// Never ends by itself: it notes the name once for each time it is resumed.
    /// </summary>
    public IEnumerator Ticker(string name)
    {
        while (true)
        {
            Note(name);
            yield return null;
        }
    }
}
