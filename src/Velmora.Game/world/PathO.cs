namespace Velmora.Game.World;

/// <summary>A path drawing aid for laying out waypoints: the lines between consecutive objects below
/// it and a sphere at each after the first. It draws only in an editor view and does nothing in
/// play; <see cref="Segments"/> gives what such a view would draw.</summary>
public class PathO : Behaviour
{
    public Color RayColor = Color.white;
    public const float SphereRadius = 0.9f;

    /// <summary>The drawn lines, from each waypoint to the next.</summary>
    public List<(Vector3 From, Vector3 To)> Segments()
    {
        var list = new List<(Vector3, Vector3)>();
        for (int k = 1; k < transform.childCount; k++)
            list.Add((transform.GetChild(k - 1).position, transform.GetChild(k).position));
        return list;
    }
}
