using System.Collections;
using Platform.Physics;
using Platform.Physics2D;

namespace Platform.Core;

/// <summary>A component with an enabled flag and the engine callbacks; the loop only calls what a class overrides.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private BehaviourTypeInfo? _info;

    internal bool Awoken;
    internal bool Live;
    internal bool Started;
    internal bool StartQueued;
    internal bool Registered;
    internal bool Resting;
    // The per-frame lists of the loop this behaviour is in, one bit per callback kind.
    internal int ListedKinds;
    internal EngineLoop? ListingLoop;
    internal List<Coroutine>? Routines;
    // The fixed step whose FixedUpdate this behaviour last ran, so its after-step work follows only its own steps.
    internal long FixedStepRan = -1;

    internal BehaviourTypeInfo Info => _info ??= BehaviourTypeInfo.Of(GetType());

    /// <summary>Whether the behaviour runs; disabling calls OnDisable and stops its routines.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            ComponentLifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy (OnEnable has run).</summary>
    public bool IsActiveAndEnabled => Live && !IsDestroyed;

    internal bool CanRun => Live && Started && !IsDestroyed;

    /// <summary>
    /// Leaves this behaviour out of its recurring callbacks (FixedUpdate, Update, LateUpdate, AfterPhysicsStep)
    /// until WakeFromRest or until it is enabled again, for a behaviour with nothing to do; its routines and other callbacks go on.
    /// </summary>
    protected void StartResting()
    {
        if (Resting) return;
        Resting = true;
        ListingLoop?.UpdateListing(this);
    }

    /// <summary>Takes a resting behaviour back into its callbacks at its place in execution order, within the running pass when that has not reached it yet.</summary>
    protected void WakeFromRest()
    {
        if (!Resting) return;
        Resting = false;
        ListingLoop?.UpdateListing(this);
    }

    internal void ResetLifecycleForClone()
    {
        Awoken = Live = Started = StartQueued = Registered = Resting = false;
        ListedKinds = 0;
        ListingLoop = null;
        FixedStepRan = -1;
        Routines = null;
        _info = null;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    /// <summary>
    /// Called right after each physics step, where routines waiting for the fixed step resume; a class that
    /// also has FixedUpdate hears only the steps whose FixedUpdate it ran.
    /// </summary>
    protected internal virtual void AfterPhysicsStep() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>Called when settings are edited by a tool; the running game never calls it.</summary>
    protected internal virtual void OnValidate() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>Runs a routine: it advances now up to its first yield, then as its yields ask.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(this, routine);
        (Routines ??= new List<Coroutine>()).Add(co);
        if (IsDestroyed || !Live)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{Name}' is inactive or the behaviour is disabled.", this);
            co.Finish();
            return co;
        }
        EngineLoop.RequireCurrent().Routines.Start(co);
        return co;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Finish();
    }

    public void StopAllCoroutines()
    {
        if (Routines is null) return;
        for (int i = Routines.Count - 1; i >= 0; i--)
            if (i < Routines.Count) Routines[i].Finish();
        Routines.Clear();
    }

    /// <summary>Calls a method of this behaviour by name after a delay, as scenes' timed events do.</summary>
    public void Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeAfter(action, delaySeconds));

    private static IEnumerator InvokeAfter(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
