namespace Velmora.Game.World;

/// <summary>
/// Clouds that drift with the wind over the land. They keep to a square round the camera: one
/// that drifts out of it on one side comes back in on the other, so the sky never empties.
/// </summary>
public class CloudDrift : Behaviour, IWindowOnly
{
    public Transform[] clouds = Array.Empty<Transform>();
    public Vector3 wind = new(3.5f, 0f, 1.2f);
    /// <summary>Half the side of the square the clouds keep to.</summary>
    public float reach = 1600f;

    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        Vector3 centre = cam.transform.position;
        Vector3 step = wind * Time.deltaTime;
        float side = reach * 2f;
        for (int i = 0; i < clouds.Length; i++)
        {
            var t = clouds[i];
            Vector3 p = t.position + step;
            p.x = Wrap(p.x, centre.x, side);
            p.z = Wrap(p.z, centre.z, side);
            t.position = p;
        }
    }

    /// <summary>A coordinate brought back into [centre − side/2, centre + side/2).</summary>
    public static float Wrap(float value, float centre, float side)
    {
        float offset = value - (centre - side * 0.5f);
        offset -= MathF.Floor(offset / side) * side;
        return centre - side * 0.5f + offset;
    }
}
