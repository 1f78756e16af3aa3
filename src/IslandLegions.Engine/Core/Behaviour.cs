using System.Collections;

namespace IslandLegions.Engine;

/// <summary>
/// A component with life-cycle steps. The engine calls, in this order:
/// <c>Awake</c> once when the object is first active in a scene, <c>OnEnable</c> each time it becomes
/// active and enabled, <c>Start</c> before its first <c>Update</c>, then every frame
/// <c>FixedUpdate</c> (per fixed step), <c>Update</c> and <c>LateUpdate</c>; <c>OnDisable</c> when it
/// stops being active or enabled, and <c>OnDestroy</c> at the end of the frame it was destroyed in.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool awoken;
    internal bool started;
    bool _running;
    /// <summary>Awake, enabled and active in hierarchy: gets its steps.</summary>
    internal bool running
    {
        get => _running;
        set
        {
            if (_running && !value) Internal.BehaviourRegistry.Stopped(this);
            if (_running != value && gameObject?.transform is { uiNode: true }) UI.UiChanges.Touch();
            _running = value;
        }
    }
    internal Internal.BehaviourHooks hooks;
    internal List<Coroutine> coroutines = new(0);
    internal bool inLists;
    /// <summary>Where this behaviour sits in the registry's lists while <see cref="inLists"/>.</summary>
    internal int allSlot, fixedSlot, updateSlot, lateSlot, parallelSlot, parallelLateSlot, parallelFixedSlot, parallelEarlySlot;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject?.RefreshBehaviour(this);
        }
    }

    public bool isActiveAndEnabled => running;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    /// <summary>
    /// Before every Update of the frame, on several threads at once when many behaviours have one; the same
    /// rules as <see cref="ParallelUpdate"/>. What it works out was read before any Update ran: an Update
    /// that relies on it checks that what it read still holds.
    /// </summary>
    protected virtual void ParallelEarlyUpdate() { }
    protected virtual void FixedUpdate() { }
    /// <summary>
    /// At the start of each fixed step, before every FixedUpdate, on several threads at once when many
    /// behaviours have one; the same rules as <see cref="ParallelUpdate"/>. The behaviour's FixedUpdate in
    /// the same step finds what it wrote.
    /// </summary>
    protected virtual void ParallelFixedUpdate() { }
    protected virtual void LateUpdate() { }
    /// <summary>
    /// After every Update of the frame, on several threads at once when many behaviours have one:
    /// work that reads the scene and writes only this object's own state (its fields and the
    /// transforms of its own object and children). It must not create, destroy, enable, disable,
    /// start routines, draw random numbers or log.
    /// </summary>
    protected virtual void ParallelUpdate() { }
    /// <summary>
    /// As <see cref="ParallelUpdate"/>, after every LateUpdate of the frame. True asks for
    /// <see cref="AfterParallelLateUpdate"/> on the main thread once the pass is over (in enabling
    /// order), for what may not run off it.
    /// </summary>
    protected virtual bool ParallelLateUpdate() => false;
    protected virtual void AfterParallelLateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>Raised when the window loses focus or is minimised (true) and when it comes back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>Physics contacts, raised during a move or a physics step on the behaviours of both objects.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>Raised on the moving object's behaviours for each solid collider its controller touched.</summary>
    protected internal virtual void OnControllerColliderHit(ControllerColliderHit hit) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>
    /// False when <see cref="OnControllerColliderHit"/> would do nothing for a hit on <paramref name="other"/>:
    /// a batch of moves none of whose contacts is noticed is applied on several threads. Asked on worker
    /// threads while nothing moves: it may only read (this object's fields, the other's tag and name).
    /// </summary>
    protected internal virtual bool NoticesHit(Collider other) => true;
    /// <summary>As <see cref="NoticesHit"/>, for <see cref="OnTriggerEnter"/> (<paramref name="enter"/>) or <see cref="OnTriggerExit"/>.</summary>
    protected internal virtual bool NoticesTrigger(Collider other, bool enter) => true;

    /// <summary>A copy made by the cloner starts its life afresh.</summary>
    internal void ResetLifecycle()
    {
        awoken = started = running = inLists = false;
        coroutines = new List<Coroutine>(0);
    }

    // A fault in one behaviour is logged and does not stop the frame. Each step catches inline: a
    // wrapper taking the step as a delegate would allocate on every call, and pools toggle objects often.
    internal void CallAwake() { awoken = true; try { Awake(); } catch (Exception e) { Fault(e); } }
    internal void CallOnEnable() { try { OnEnable(); } catch (Exception e) { Fault(e); } }
    internal void CallStart() { started = true; try { Start(); } catch (Exception e) { Fault(e); } }
    internal void CallUpdate() { try { Update(); } catch (Exception e) { Fault(e); } }
    internal void CallFixedUpdate() { try { FixedUpdate(); } catch (Exception e) { Fault(e); } }
    internal void CallLateUpdate() { try { LateUpdate(); } catch (Exception e) { Fault(e); } }
    // Off the main thread: the fault is logged after the pass, in order.
    internal void CallParallelUpdate() { try { ParallelUpdate(); } catch (Exception e) { Internal.BehaviourRegistry.ParallelFault(parallelSlot, this, e); } }
    internal void CallParallelEarlyUpdate() { try { ParallelEarlyUpdate(); } catch (Exception e) { Internal.BehaviourRegistry.ParallelFault(parallelEarlySlot, this, e); } }
    internal void CallParallelFixedUpdate() { try { ParallelFixedUpdate(); } catch (Exception e) { Internal.BehaviourRegistry.ParallelFault(parallelFixedSlot, this, e); } }
    internal void CallParallelLateUpdate()
    {
        try { if (ParallelLateUpdate()) Internal.BehaviourRegistry.FollowUp(this); }
        catch (Exception e) { Internal.BehaviourRegistry.ParallelFault(parallelLateSlot, this, e); }
    }
    internal void CallAfterParallelLateUpdate() { try { AfterParallelLateUpdate(); } catch (Exception e) { Fault(e); } }
    internal void LogFault(Exception e) => Fault(e);
    internal void CallOnDestroy() { try { OnDestroy(); } catch (Exception e) { Fault(e); } }

    internal void CallOnDisable()
    {
        StopAllCoroutines();
        try { OnDisable(); } catch (Exception e) { Fault(e); }
    }

    void Fault(Exception e) => Debug.LogError($"{GetType().Name} on '{gameObject?.name}': {e}");

    // ---- coroutines ----

    /// <summary>Runs the routine up to its first yield now, then resumes it as its waits complete.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        if (!running)
        {
            Debug.LogWarning($"Coroutine not started: {GetType().Name} on '{gameObject?.name}' is inactive.");
            return null;
        }
        var co = new Coroutine(this, routine);
        coroutines.Add(co);
        Internal.CoroutineScheduler.Start(co);
        return co;
    }

    public void StopCoroutine(Coroutine co)
    {
        if (co == null || co.owner != this) return;
        co.Stop();
    }

    public void StopAllCoroutines()
    {
        for (int i = coroutines.Count - 1; i >= 0; i--) coroutines[i].Stop();
        coroutines.Clear();
    }

    internal override void DestroyComponent()
    {
        StopAllCoroutines();
        base.DestroyComponent();
    }
}
