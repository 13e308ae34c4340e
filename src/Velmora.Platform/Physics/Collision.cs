namespace Velmora.Platform;

/// <summary>One point of a solid contact. The normal points from the other collider into this one.</summary>
public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public Collider thisCollider;
    public Collider otherCollider;
    /// <summary>Negative while the two overlap (by that much).</summary>
    public float separation;
}

/// <summary>
/// A solid contact as the receiving side sees it: the other collider and body, the contact points
/// and the velocity of the other side relative to this one. The engine reuses the object and its
/// contact array from step to step; copy what must outlive the callback.
/// </summary>
public sealed class Collision
{
    public Collider collider;
    public Rigidbody rigidbody;
    /// <summary>The other side's velocity minus this side's, before the contact was resolved.</summary>
    public Vector3 relativeVelocity;
    /// <summary>The total impulse the contact solver applied to this side in the step.</summary>
    public Vector3 impulse;
    private ContactPoint[] _contacts = Array.Empty<ContactPoint>();

    public ContactPoint[] contacts
    {
        get => _contacts;
        set => _contacts = value ?? Array.Empty<ContactPoint>();
    }

    public GameObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
    public int contactCount => _contacts.Length;
    public ContactPoint GetContact(int index) => _contacts[index];

    /// <summary>Copies the contact points into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(buffer.Length, _contacts.Length);
        Array.Copy(_contacts, buffer, n);
        return n;
    }

    // One array per contact count, kept so that a steady contact allocates nothing.
    private readonly ContactPoint[][] _arrays = new ContactPoint[Geometry.MaxContacts + 1][];

    internal void Fill(Collider self, Collider other, Rigidbody otherBody, Vector3 relative, ReadOnlySpan<ContactData> points, bool selfIsFirst)
    {
        collider = other;
        rigidbody = otherBody;
        relativeVelocity = relative;
        impulse = Vector3.zero;
        int n = Math.Min(points.Length, Geometry.MaxContacts);
        var array = _arrays[n] ??= n == 0 ? Array.Empty<ContactPoint>() : new ContactPoint[n];
        for (int i = 0; i < n; i++)
        {
            // Stored normals point from the first collider of the pair to the second.
            Vector3 normal = selfIsFirst ? -points[i].Normal : points[i].Normal;
            array[i] = new ContactPoint { point = points[i].Point, normal = normal, thisCollider = self, otherCollider = other, separation = -points[i].Depth };
        }
        _contacts = array;
    }

    internal void Clear()
    {
        collider = null;
        rigidbody = null;
        impulse = relativeVelocity = Vector3.zero;
        _contacts = Array.Empty<ContactPoint>();
    }
}
