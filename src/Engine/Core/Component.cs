using System.Collections;

namespace Silkfang.Engine;

/// <summary>Marks a non-public field as designer data, copied by Instantiate like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }

/// <summary>
/// Marks a component whose whole run state is its designer fields plus what its OnEnable and Start set up, and
/// which does nothing on OnDestroy: a copy made only of such components may be put away when destroyed and made
/// new for the next copy of its template (see <see cref="CopyShelf"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ReusableCopyAttribute : Attribute { }

/// <summary>A behaviour attached to a game object. The engine calls its lifecycle methods.</summary>
public abstract class Component : EngineObject
{
    internal GameObject gameObject = null!;
    internal bool awoken, started, startQueued, enabledState;
    /// <summary>Which engine callbacks this component's type overrides (the others are never called).</summary>
    internal Hooks hooks;
    /// <summary>Order in which the world listed this component for its callbacks (its lists keep that order).</summary>
    internal long hookSerial = long.MaxValue;
    bool enabled = true;

    public GameObject GameObject => gameObject;
    public Transform Transform => gameObject.Transform;
    public World World => gameObject.World;
    public override string Name { get => gameObject.Name; set => gameObject.Name = value; }
    public string Tag { get => gameObject.Tag; set => gameObject.Tag = value; }
    public bool CompareTag(string tag) => gameObject.Tag == tag;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!destroyed && gameObject is not null && !gameObject.isTemplate) World.RefreshEnabled(this);
        }
    }

    internal bool EnabledRaw { get => enabled; set => enabled = value; }

    /// <summary>Enabled, on an active object, and created.</summary>
    public bool IsActiveAndEnabled => enabled && awoken && !destroyed && gameObject.activeInHierarchy;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public void SendMessage(string message, object? arg = null) => gameObject.SendMessage(message, arg);

    // Lifecycle, called by the engine through the entry points below.
    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnGui() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnControllerColliderHit(ControllerColliderHit hit) { }

    internal void CallAwake() => Awake();
    internal void CallStart() => Start();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnGui()
    {
        World.Gui.BeginDrawer();
        OnGui();
    }
    internal void CallOnDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallControllerColliderHit(ControllerColliderHit hit) => OnControllerColliderHit(hit);

    /// <summary>Starts a routine; it runs at once up to its first wait. Ends with its object.</summary>
    public Routine? StartRoutine(IEnumerator routine) => CanStartRoutine() ? World.Routines.Start(this, routine) : null;

    bool CanStartRoutine()
    {
        if (destroyed || gameObject.isTemplate) return false;
        if (gameObject.activeInHierarchy) return true;
        World.Log.Write($"Routine not started: \"{Name}\" is inactive");
        return false;
    }

    /// <summary>
    /// Starts a routine that nothing will wait for or stop by itself (it still ends with its object and with
    /// <see cref="StopAllRoutines"/>): no handle is given, so the world may reuse its record once it has ended.
    /// The ticket tells whether it has ended and can stop it; it is empty (ended) when nothing was started.
    /// </summary>
    public RoutineTicket RunRoutine(IEnumerator routine) =>
        CanStartRoutine() ? new RoutineTicket(World.Routines.Start(this, routine, held: false)) : default;

    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => World.Routines.StopAll(this);
}
