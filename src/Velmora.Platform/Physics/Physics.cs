namespace Velmora.Platform;

/// <summary>
/// Physics queries as component code calls them. Rays and line tests skip trigger volumes unless
/// <see cref="queriesHitTriggers"/> is set or the call asks for them; a ray that starts inside a
/// collider does not hit it. Layer masks select by <see cref="GameObject.layer"/>; the default skips
/// layer 2 ("Ignore Raycast").
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Every bit but bit 2. PhysicsWorld has a constant of the same name and value for its own
    /// shorter Raycast, so change both together.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up on each call rather than cached, so calls follow whichever engine is current.
    /// </summary>
    private static PhysicsWorld W => Engine.Current.Physics;

    /// <summary>
    /// An acceleration, added on each step to dynamic bodies that use gravity, whatever their mass.
    /// </summary>
    public static Vector3 gravity { get => W.Gravity; set => W.Gravity = value; }
    /// <summary>Whether queries see trigger volumes by default. Off unless set.</summary>
    public static bool queriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>
    /// Dropping the hit saves no work: the world still searches for the nearest collider.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(new Ray(origin, direction), out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The world normalizes the direction, so its length does not scale maxDistance. A zero
    /// direction, or a negative or NaN distance, gives false and a default hitInfo.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Several short rays close together (a car's sensors) cast at once; see
    /// <see cref="PhysicsWorld.RaycastBatch"/>.</summary>
    public static void RaycastBatch(ReadOnlySpan<Ray> rays, Span<RaycastHit> hits, float maxDistance,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastBatch(rays, hits, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether anything lies on the straight line from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Vector3 d = end - start;
        float length = d.magnitude;
        // Points this close give no usable direction, so the test reports no hit, even inside a
        // collider.
        if (length < 1e-6f) { hitInfo = default; return false; }
        // The unnormalized d serves as direction because the world normalizes it; length sets the
        // reach. From (0,0,0) to (0,0,5), hits count up to distance 5.
        return W.Raycast(new Ray(start, d), out hitInfo, length, layerMask, queryTriggerInteraction);
    }

    /// <summary>Every hit along the ray, nearest first (a new array).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastAll(ray, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(new Ray(origin, direction), maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hits into a buffer the caller keeps; returns how many were written.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastAll(ray, results, maxDistance, layerMask, queryTriggerInteraction);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // A null buffer makes the world count matches without storing them, which gives the exact
        // array size.
        int n = W.OverlapSphere(position, radius, null, layerMask, queryTriggerInteraction);
        var results = new Collider[n];
        // Must repeat the same arguments as the count, or the array could be cut short or end in
        // nulls.
        W.OverlapSphere(position, radius, results, layerMask, queryTriggerInteraction);
        return results;
    }

    /// <summary>
    /// Fills in creation order, not by distance, and stops when the buffer is full. A return value
    /// equal to its length may mean that more colliders overlap.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapSphere(position, radius, results, layerMask, queryTriggerInteraction);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Counts first and fills second, as OverlapSphere does; no overlap gives an empty array.
        int n = W.OverlapBox(center, halfExtents, orientation, null, layerMask, queryTriggerInteraction);
        var results = new Collider[n];
        W.OverlapBox(center, halfExtents, orientation, results, layerMask, queryTriggerInteraction);
        return results;
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.identity);

    /// <summary>
    /// The default mask skips layer 2, unlike OverlapSphere's, so with defaults this can be false
    /// where OverlapSphere finds a collider.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapSphere(position, radius, null, layerMask, queryTriggerInteraction) > 0;

    /// <summary>
    /// The order of the two does not matter, and null throws. Only pair finding in the step obeys
    /// this; queries still see both colliders. A pair already touching gets its exit callbacks in
    /// the next step.
    /// </summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) => W.IgnoreCollision(collider1, collider2, ignore);
    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => W.GetIgnoreCollision(collider1, collider2);

    /// <summary>Brings every collider to where its object stands now (queries otherwise refresh only moving ones).</summary>
    public static void SyncTransforms() => W.SyncTransforms();
}
