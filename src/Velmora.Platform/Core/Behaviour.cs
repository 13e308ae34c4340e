using System.Collections;

namespace Velmora.Platform;

/// <summary>
/// Base of every game component. The engine calls the virtual callbacks at fixed moments of
/// the frame (see <see cref="Engine"/>); only active, enabled components get Start, updates and
/// physics callbacks, and they are called in creation order.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledCalled;
    internal bool _pendingStart;
    internal CallbackMask _mask;
    internal BehaviourType _type;

    public bool enabled
    {
        get => _enabled;
        // Setting the same value does nothing, so the engine hears only of real changes. The flag
        // is stored before the notice, so callbacks that run from it already read the new value.
        // On a detached or destroyed component the value is stored without a notice.
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject != null && !_destroyed) gameObject._engine.OnEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => _enabled && !_destroyed && gameObject != null && gameObject.activeInHierarchy;
    }

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }
    public virtual void OnApplicationQuit() { }

    // Delayed calls by method name. They belong to the component: they keep firing while it is
    // disabled or its object inactive, and end only when cancelled or on destruction.
    public void Invoke(string methodName, float delay) => gameObject._engine.Invokes.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        // Invoke hands the scheduler -1 in this place, so a rate of 0 or below is refused before
        // it can pass for a single call.
        if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), $"InvokeRepeating '{methodName}' needs a repeat rate above 0.");
        gameObject._engine.Invokes.Schedule(this, methodName, delay, repeatRate);
    }

    public void CancelInvoke() => gameObject._engine.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => gameObject._engine.Invokes.Cancel(this, methodName);
    public bool IsInvoking() => gameObject._engine.Invokes.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => gameObject._engine.Invokes.IsInvoking(this, methodName);

    // Timed routines. A routine ends when its object is deactivated.
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject._engine.Routines.Start(this, routine);
    /// <summary>Starts the routine method of that name (pass nameof); an unknown name fails at the call.</summary>
    public Coroutine StartCoroutine(string methodName) => gameObject._engine.Routines.Start(this, methodName);
    /// <summary>
    /// Goes by the handle alone, so any component may stop it; the overloads below find only
    /// routines this component owns.
    /// </summary>
    public void StopCoroutine(Coroutine routine) => gameObject._engine.Routines.Stop(routine);
    public void StopCoroutine(IEnumerator routine) => gameObject._engine.Routines.Stop(this, routine);
    public void StopCoroutine(string methodName) => gameObject._engine.Routines.Stop(this, methodName);
    public void StopAllCoroutines() => gameObject._engine.Routines.StopAll(this);

    public static void print(object message) => Debug.Log(message?.ToString() ?? "Null");
}
