namespace Velmora.Platform;

/// <summary>
/// Delayed calls by method name, kept in a heap ordered by due time and schedule order.
/// Scheduling allocates nothing once the heap has grown to the game's usual load; the calls
/// themselves are made when a type is first used (<see cref="BehaviourType"/>).
/// </summary>
internal sealed class InvokeScheduler
{
    private struct Entry
    {
        public Behaviour Target;
        public Action<Behaviour> Call;
        public string Name;
        public double Due;
        public double Repeat;
        public long Seq;
        public bool Dead;
    }

    private Entry[] _heap = new Entry[256];
    private int _count;
    // Calls scheduled while due calls are firing wait here, so that a method that schedules itself
    // with no delay runs again next frame instead of looping for ever inside this one.
    private Entry[] _incoming = new Entry[32];
    private int _incomingCount;
    private bool _firing;
    private long _seq;
    private int _live;
    private readonly Engine _engine;

    public InvokeScheduler(Engine engine) => _engine = engine;

    /// <summary>Calls still to come (cancelled and dropped ones excluded).</summary>
    public int PendingCount => _live;

    public void Schedule(Behaviour target, string methodName, float delay, float repeat)
    {
        // The component's type was prepared when it was added: finding the call allocates nothing.
        // (Only a call from a component's own constructor, before it is added, finds no type yet.)
        var call = (target._type ?? BehaviourType.Of(target.GetType())).DelayedCall(methodName);
        if (float.IsNaN(delay)) throw new ArgumentException($"The delay of '{methodName}' is not a number.", nameof(delay));
        if (target._destroyed) return;
        var entry = new Entry
        {
            Target = target, Call = call, Name = methodName,
            Due = _engine.GameTime + Seconds.Of(MathF.Max(0f, delay)),
            Repeat = repeat > 0f ? Seconds.Of(repeat) : 0d,
            Seq = _seq++,
        };
        _live++;
        if (_firing)
        {
            if (_incomingCount == _incoming.Length) Array.Resize(ref _incoming, _incoming.Length * 2);
            _incoming[_incomingCount++] = entry;
        }
        else Push(entry);
    }

    public void Cancel(Behaviour target, string name)
    {
        KillMatching(_heap, _count, target, name);
        KillMatching(_incoming, _incomingCount, target, name);
    }

    private void KillMatching(Entry[] entries, int count, Behaviour target, string name)
    {
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (!e.Dead && ReferenceEquals(e.Target, target) && (name == null || string.Equals(e.Name, name, StringComparison.Ordinal)))
            {
                e.Dead = true;
                _live--;
            }
        }
    }

    public bool IsInvoking(Behaviour target, string name) =>
        AnyMatching(_heap, _count, target, name) || AnyMatching(_incoming, _incomingCount, target, name);

    private static bool AnyMatching(Entry[] entries, int count, Behaviour target, string name)
    {
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (!e.Dead && ReferenceEquals(e.Target, target) && (name == null || string.Equals(e.Name, name, StringComparison.Ordinal)))
                return true;
        }
        return false;
    }

    public void DropAllFor(Behaviour target) => Cancel(target, null);

    /// <summary>Drops the calls of every destroyed component in one sweep (scene unloads).</summary>
    public void DropDestroyed()
    {
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _heap[i];
            if (!e.Dead && e.Target._destroyed) { e.Dead = true; _live--; }
        }
        for (int i = 0; i < _incomingCount; i++)
        {
            ref var e = ref _incoming[i];
            if (!e.Dead && e.Target._destroyed) { e.Dead = true; _live--; }
        }
    }

    /// <summary>Fires every call due at or before <paramref name="now"/>, earliest first; a repeating
    /// call due several times fires that many times.</summary>
    public void RunDue(double now)
    {
        _firing = true;
        try
        {
            while (_count > 0)
            {
                ref var top = ref _heap[0];
                if (top.Dead || top.Target._destroyed)
                {
                    if (!top.Dead) _live--;
                    Pop();
                    continue;
                }
                if (!Seconds.Reached(now, top.Due)) break;
                var target = top.Target;
                var call = top.Call;
                var name = top.Name;
                if (top.Repeat > 0d)
                {
                    top.Due += top.Repeat;
                    top.Seq = _seq++;
                    SiftDown(0);
                }
                else
                {
                    Pop();
                    _live--;
                }
                try { call(target); }
                catch (Exception ex) { _engine.Log.Exception(ex, $"{target.GetType().Name}.{name}"); }
            }
        }
        finally
        {
            _firing = false;
            for (int i = 0; i < _incomingCount; i++)
            {
                if (!_incoming[i].Dead) Push(_incoming[i]);
                _incoming[i] = default;
            }
            _incomingCount = 0;
        }
    }

    private void Push(in Entry entry)
    {
        if (_count == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        _heap[_count] = entry;
        SiftUp(_count++);
    }

    private void Pop()
    {
        _count--;
        if (_count > 0)
        {
            _heap[0] = _heap[_count];
            SiftDown(0);
        }
        _heap[_count] = default;
    }

    private static bool Less(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Seq < b.Seq);

    private void SiftUp(int i)
    {
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (!Less(_heap[i], _heap[parent])) break;
            (_heap[i], _heap[parent]) = (_heap[parent], _heap[i]);
            i = parent;
        }
    }

    private void SiftDown(int i)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < _count && Less(_heap[l], _heap[m])) m = l;
            if (r < _count && Less(_heap[r], _heap[m])) m = r;
            if (m == i) break;
            (_heap[i], _heap[m]) = (_heap[m], _heap[i]);
            i = m;
        }
    }
}
