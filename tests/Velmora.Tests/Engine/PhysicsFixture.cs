/*
 * Supplies the physics tests with a headless host, builders for small scenes, and two behaviours
 * that the engine drives. The builders return the object or component they made, so a test can add
 * a body, a mover or a log to it. PhysicsLog then collects callbacks while the host steps, and
 * StepMover shifts its object in each fixed update.
 */
namespace Velmora.Tests.Engine;

/// <summary>Records the physics callbacks an object receives, with the step each came in.</summary>
internal sealed class PhysicsLog : Behaviour
{
    /// <summary>
    /// Events and Steps grow together on every callback, while Collisions and Contacts grow only on
    /// collision callbacks. An index into Events therefore fits the other two only while the log
    /// has received no trigger events.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<long> Steps = new();
    public readonly List<Collision> Collisions = new();
    public readonly List<ContactPoint[]> Contacts = new();
    public Action<Collider> OnEnter;

    private void Add(string what)
    {
        Events.Add(what);
        Steps.Add(Velmora.Platform.Engine.Current.Physics.StepCount);
    }

    /// <summary>
    /// The event is stored before OnEnter runs, so a handler that reads the log already finds it
    /// there.
    /// </summary>
    public override void OnTriggerEnter(Collider other) { Add("enter " + other.name); OnEnter?.Invoke(other); }
    public override void OnTriggerStay(Collider other) => Add("stay " + other.name);
    public override void OnTriggerExit(Collider other) => Add("exit " + other.name);

    public override void OnCollisionEnter(Collision c) => Record("hit", c);
    public override void OnCollisionStay(Collision c) => Record("touch", c);
    public override void OnCollisionExit(Collision c) => Record("part", c);

    private void Record(string what, Collision c)
    {
        Add(what + " " + c.collider.name);
        // The engine reuses the Collision between steps, so keep a copy of what it says now.
        Collisions.Add(new Collision { collider = c.collider, rigidbody = c.rigidbody, relativeVelocity = c.relativeVelocity, impulse = c.impulse });
        // Contacts are cloned into their own list because the copied Collision above leaves its
        // contacts unset.
        Contacts.Add((ContactPoint[])c.contacts.Clone());
    }

    /// <summary>
    /// The added space makes the prefix match a whole word, and the collider's name is ignored:
    /// "hit Train" and "hit Crate" both count for "hit".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix + " ", StringComparison.Ordinal));
}

/// <summary>Moves its object by a fixed offset every physics step, as code-driven movers do.</summary>
internal sealed class StepMover : Behaviour
{
    public Vector3 perStep;
    /// <summary>
    /// Writes the transform directly instead of applying a force or velocity, so nothing in the way
    /// can slow it: 60 steps of 0.05 move it by 3.
    /// </summary>
    public override void FixedUpdate() => transform.position += perStep;
}

internal static class PhysicsFixture
{
    /// <summary>
    /// The caller owns the host and must dispose it.
    /// </summary>
    public static HeadlessHost Host() => new(new EngineOptions());

    public static GameObject Zone(string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.rotation = rotation ?? Quaternion.identity;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return go;
    }

    public static GameObject Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        return go;
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.rotation = rotation ?? Quaternion.identity;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public static Rigidbody Body(GameObject go, float mass = 1f, bool gravity = true, bool kinematic = false)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = gravity;
        rb.isKinematic = kinematic;
        return rb;
    }

    public static StepMover Mover(GameObject go, Vector3 perStep)
    {
        var m = go.AddComponent<StepMover>();
        m.perStep = perStep;
        return m;
    }
}
