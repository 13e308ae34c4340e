namespace Velmora.Game.World;

/// <summary>Makes the objects of a build and counts them, and what they are drawn with (the bench
/// reports the counts).</summary>
internal class BuildParts
{
    public readonly Material VertexColoured = new(Color.white, "VertexColoured");

    public int Objects;
    public int Triangles;

    public GameObject AddMeshObject(string name, Transform parent, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        Objects++;
        Triangles += mesh.TriangleCount;
        return go;
    }

    public GameObject AddObject(string name, Transform parent)
    {
        Objects++;
        return new GameObject(name, parent);
    }
}

/// <summary>What a level's build made, as the bench reports it.</summary>
internal readonly record struct BuildCounts(int Objects, int Triangles, int Houses, int Trees);
