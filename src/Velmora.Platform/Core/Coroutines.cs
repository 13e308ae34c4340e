/*
 * Runs iterator methods as routines that pause at each yield. CoroutineRunner.Start lists a
 * routine and runs it to its first yield; Advance turns the yielded object into a wait stored on
 * the Coroutine. The engine's Tick calls RunDue once a frame, after Update and before LateUpdate,
 * to resume those whose wait is over. Stopping only sets Done and leaves the entry for a later
 * sweep, so routines may start and stop one another while the list is being walked.
 */
using System.Collections;

namespace Velmora.Platform;

public abstract class YieldInstruction { }

/// <summary>Waits seconds of game time; stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Waits until the condition holds, checked once a frame.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}

/// <summary>An asynchronous scene load; done once the new scene is built.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    public bool isDone { get; internal set; }
    public float progress => isDone ? 1f : 0.9f;
    public bool allowSceneActivation = true;
    /// <summary>
    /// RequestLoad sets -1 for an index outside the scene list, on an operation already done, so a
    /// routine yielding it is not held up.
    /// </summary>
    internal int sceneIndex;
}

public sealed class Coroutine : YieldInstruction
{
    internal Behaviour Owner;
    internal IEnumerator Routine;
    internal WaitKind Kind;
    /// <summary>
    /// Clock value that ends a GameTime or RealTime wait. Frame serves NextFrame alone, so
    /// whichever of the two Kind does not use may be left from an earlier wait.
    /// </summary>
    internal double Until;
    internal long Frame;
    internal object Awaited;
    internal string MethodName;
    internal bool Done;
    public bool isDone => Done;
}

internal enum WaitKind { None, NextFrame, GameTime, RealTime, Async, Routine, Condition }

internal sealed class CoroutineRunner
{
    private readonly Engine _engine;
    private readonly List<Coroutine> _running = new(64);
    private bool _dirty;

    public CoroutineRunner(Engine engine) => _engine = engine;
    /// <summary>
    /// Ended routines still count until the next sweep.
    /// </summary>
    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine, string methodName = null)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        // The returned routine is already done, so another routine yielding it goes on. A disabled
        // owner on an active object is accepted.
        if (owner._destroyed || !owner.gameObject.activeInHierarchy)
        {
            _engine.Log.Warning($"Coroutine couldn't be started because the game object '{owner.gameObject.name}' is inactive!");
            return new Coroutine { Owner = owner, Routine = routine, MethodName = methodName, Done = true };
        }
        var co = new Coroutine { Owner = owner, Routine = routine, MethodName = methodName };
        // Listed before its first step, so code run by that step can already stop it, and routines
        // it starts land behind it.
        _running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>Starts a routine by the name of a method without parameters that returns one.</summary>
    public Coroutine Start(Behaviour owner, string methodName) =>
        Start(owner, (owner._type ?? BehaviourType.Of(owner.GetType())).Routine(owner, methodName), methodName);

    public void Stop(Coroutine co)
    {
        if (co == null || co.Done) return;
        co.Done = true;
        _dirty = true;
    }

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        // Matches the very enumerator passed to Start; calling the iterator method again makes a
        // new one that matches nothing.
        foreach (var co in _running)
            if (!co.Done && ReferenceEquals(co.Owner, owner) && ReferenceEquals(co.Routine, routine)) { co.Done = true; _dirty = true; }
    }

    public void Stop(Behaviour owner, string methodName)
    {
        foreach (var co in _running)
            if (!co.Done && ReferenceEquals(co.Owner, owner) && string.Equals(co.MethodName, methodName, StringComparison.Ordinal)) { co.Done = true; _dirty = true; }
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in _running)
            if (ReferenceEquals(co.Owner, owner) && !co.Done) { co.Done = true; _dirty = true; }
    }

    public void StopAllOn(GameObject go)
    {
        // ChangeActivation calls this for objects going inactive, which is why RunDue itself tests
        // only for destroyed owners.
        foreach (var co in _running)
            if (!co.Done && ReferenceEquals(co.Owner.gameObject, go)) { co.Done = true; _dirty = true; }
    }

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for the next pass.</summary>
    public void RunDue()
    {
        // Start may append during the loop, but nothing is removed before it ends, so indices
        // below n stay valid.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.Done) continue;
            if (co.Owner._destroyed) { co.Done = true; _dirty = true; continue; }
            bool due;
            // A WaitUntil condition is caller code; if it throws, only its own routine ends.
            try { due = IsDue(co); }
            catch (Exception ex)
            {
                _engine.Log.Exception(ex, $"the wait of a routine of {co.Owner.GetType().Name}");
                co.Done = true;
                _dirty = true;
                continue;
            }
            if (due) Advance(co);
        }
        if (_dirty)
        {
            _running.RemoveAll(static c => c.Done);
            _dirty = false;
        }
    }

    /// <summary>
    /// A stopped inner routine releases its waiter too, as only Done is read. If the inner one
    /// stands later in the list, the waiter resumes a pass after it ends.
    /// </summary>
    private bool IsDue(Coroutine co) => co.Kind switch
    {
        WaitKind.None => true,
        WaitKind.NextFrame => _engine.FrameCount > co.Frame,
        WaitKind.GameTime => Seconds.Reached(_engine.GameTime, co.Until),
        WaitKind.RealTime => Seconds.Reached(_engine.UnscaledTime, co.Until),
        WaitKind.Async => ((AsyncOperation)co.Awaited).isDone,
        WaitKind.Routine => ((Coroutine)co.Awaited).Done,
        WaitKind.Condition => ((WaitUntil)co.Awaited).condition(),
        _ => true,
    };

    private void Advance(Coroutine co)
    {
        bool more;
        try { more = co.Routine.MoveNext(); }
        catch (Exception ex)
        {
            _engine.Log.Exception(ex, $"coroutine of {co.Owner.GetType().Name}");
            more = false;
        }
        // The step may have destroyed its own owner. A Stop made during the step also holds, since
        // Done is never reset.
        if (!more || co.Owner._destroyed)
        {
            co.Done = true;
            _dirty = true;
            return;
        }
        co.Awaited = null;
        switch (co.Routine.Current)
        {
            case WaitForSeconds w: co.Kind = WaitKind.GameTime; co.Until = _engine.GameTime + Seconds.Of(w.seconds); break;
            // UnscaledTime grows by at most MaxFrameTime a frame, so a 3-second stall takes only
            // 0.1 seconds off this wait.
            case WaitForSecondsRealtime r: co.Kind = WaitKind.RealTime; co.Until = _engine.UnscaledTime + Seconds.Of(r.seconds); break;
            case AsyncOperation op: co.Kind = WaitKind.Async; co.Awaited = op; break;
            case Coroutine inner: co.Kind = WaitKind.Routine; co.Awaited = inner; break;
            case WaitUntil u: co.Kind = WaitKind.Condition; co.Awaited = u; break;
            // Null, WaitForEndOfFrame and anything else land here. Yielded in frame 10, it is not
            // due in that frame's pass (10 > 10 fails) but is in frame 11.
            default: co.Kind = WaitKind.NextFrame; co.Frame = _engine.FrameCount; break;
        }
    }

    /// <summary>
    /// Removal shifts later entries, so this must not run while RunDue is walking the list.
    /// </summary>
    public void DropDead()
    {
        _running.RemoveAll(static c => c.Done || c.Owner._destroyed);
        _dirty = false;
    }
}
