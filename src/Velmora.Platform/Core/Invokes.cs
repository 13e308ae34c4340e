using System.Linq.Expressions;
using System.Reflection;

namespace Velmora.Platform;

/// <summary>Delayed calls by method name, kept in a heap ordered by due time and schedule order.</summary>
internal sealed class InvokeScheduler
{
    private struct Entry
    {
        public Behaviour Target;
        public Action<Behaviour> Call;
        public string Name;
        public double Due;
        public float Repeat;
        public long Seq;
        public bool Dead;
    }

    private Entry[] _heap = new Entry[256];
    private int _count;
    private long _seq;
    private int _live;
    private readonly Engine _engine;
    private static readonly Dictionary<(Type, string), Action<Behaviour>> Methods = new();

    public InvokeScheduler(Engine engine) => _engine = engine;

    public int PendingCount => _live;

    public void Schedule(Behaviour target, string methodName, float delay, float repeat)
    {
        var call = Resolve(target.GetType(), methodName);
        if (_count == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        _heap[_count] = new Entry
        {
            Target = target, Call = call, Name = methodName,
            Due = _engine.GameTime + Math.Max(0f, delay), Repeat = repeat, Seq = _seq++,
        };
        SiftUp(_count++);
        _live++;
    }

    /// <summary>Looks the method up once per type and name; an unknown name fails at the call.</summary>
    internal static Action<Behaviour> Resolve(Type type, string methodName)
    {
        if (string.IsNullOrEmpty(methodName)) throw new ArgumentException("A delayed call needs a method name.", nameof(methodName));
        lock (Methods)
        {
            if (Methods.TryGetValue((type, methodName), out var cached)) return cached;
            MethodInfo method = null;
            for (var t = type; t != null && method == null; t = t.BaseType)
                method = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
            if (method == null)
                throw new ArgumentException($"{type.Name} has no method '{methodName}' without parameters to call later.", nameof(methodName));
            var p = Expression.Parameter(typeof(Behaviour), "b");
            var call = Expression.Lambda<Action<Behaviour>>(Expression.Call(Expression.Convert(p, type), method), p).Compile();
            Methods[(type, methodName)] = call;
            return call;
        }
    }

    public void Cancel(Behaviour target, string name)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _heap[i];
            if (!e.Dead && ReferenceEquals(e.Target, target) && (name == null || string.Equals(e.Name, name, StringComparison.Ordinal)))
            {
                e.Dead = true;
                _live--;
            }
        }
    }

    public bool IsInvoking(Behaviour target, string name)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _heap[i];
            if (!e.Dead && ReferenceEquals(e.Target, target) && (name == null || string.Equals(e.Name, name, StringComparison.Ordinal)))
                return true;
        }
        return false;
    }

    public void DropAllFor(Behaviour target) => Cancel(target, null);

    /// <summary>Fires every call due at or before <paramref name="now"/>, earliest first; a repeating
    /// call due several times fires that many times.</summary>
    public void RunDue(double now)
    {
        while (_count > 0)
        {
            ref var top = ref _heap[0];
            if (top.Dead) { Pop(); continue; }
            if (top.Due > now) break;
            var entry = top;
            if (entry.Repeat > 0f)
            {
                top.Due += entry.Repeat;
                top.Seq = _seq++;
                SiftDown(0);
            }
            else
            {
                Pop();
                _live--;
            }
            if (entry.Target._destroyed) continue;
            try { entry.Call(entry.Target); }
            catch (Exception ex) { _engine.Log.Exception(ex, $"{entry.Target.GetType().Name}.{entry.Name}"); }
        }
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

    public void Clear()
    {
        Array.Clear(_heap, 0, _count);
        _count = 0;
        _live = 0;
    }
}
