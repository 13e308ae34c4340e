using System.Collections;

namespace Velmora.Tests.Support;

/// <summary>What the probes saw, in order: "Name.Callback" lines. Cleared for every GameTest.</summary>
public static class Journal
{
    public static readonly List<string> Lines = new();
    public static void Clear() => Lines.Clear();
    public static void Note(string line) => Lines.Add(line);

    /// <summary>The lines of one object, without its name: "Awake", "Start", ...</summary>
    public static List<string> Of(string name) =>
        Lines.Where(l => l.StartsWith(name + ".", StringComparison.Ordinal)).Select(l => l[(name.Length + 1)..]).ToList();
}

/// <summary>
/// A component that notes every callback it gets in the <see cref="Journal"/> as
/// "ObjectName.Callback", and can be told to act inside a callback (activate another object,
/// change the time scale...).
/// </summary>
public class Probe : Behaviour
{
    public Action<Probe> OnFixedUpdateDo, OnUpdateDo, OnLateUpdateDo, OnStartDo, OnAwakeDo;
    public int FixedUpdates, Updates, Pings, Pongs;

    private void Note(string what) => Journal.Note(gameObject.name + "." + what);

    public override void Awake() { Note("Awake"); OnAwakeDo?.Invoke(this); }
    public override void OnEnable() => Note("OnEnable");
    public override void Start() { Note("Start"); OnStartDo?.Invoke(this); }
    public override void FixedUpdate() { FixedUpdates++; Note("FixedUpdate"); OnFixedUpdateDo?.Invoke(this); }
    public override void Update() { Updates++; Note("Update"); OnUpdateDo?.Invoke(this); }
    public override void LateUpdate() { Note("LateUpdate"); OnLateUpdateDo?.Invoke(this); }
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");

    // Delayed-call targets.
    public void Ping() { Pings++; Note("Ping@" + Time.frameCount); }
    public void Pong() { Pongs++; Note("Pong@" + Time.frameCount); }

    /// <summary>A routine that notes each resume: waits the given yields in turn.</summary>
    public IEnumerator Routine(params object[] waits)
    {
        Note("Routine.begin");
        foreach (var w in waits)
        {
            yield return w;
            Note("Routine@" + Time.frameCount);
        }
        Note("Routine.end");
    }

    /// <summary>A routine started by name: counts every frame until stopped.</summary>
    public int Counted;
    public IEnumerator Counting()
    {
        while (true)
        {
            Counted++;
            yield return null;
        }
    }

    public static Probe On(string name, Transform parent = null) => new GameObject(name, parent).AddComponent<Probe>();
}

/// <summary>A probe that notes nothing on its own (for quiet fixtures where only some callbacks matter).</summary>
public sealed class Counter : Behaviour
{
    public int Updates, FixedUpdates, Calls;
    public override void Update() => Updates++;
    public override void FixedUpdate() => FixedUpdates++;
    public void Call() => Calls++;
}
