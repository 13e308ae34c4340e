using Velmora.Game.World;

namespace Velmora.Tests.Game;

/// <summary>Mesh builders share pooled working arrays; no builder may see another's geometry.</summary>
public class MeshBuilderTests
{
    /// <summary>Quad <paramref name="k"/> of builder <paramref name="id"/>: corners that name both.</summary>
    private static Vector3 Corner(int id, int k, int corner) => new(id * 1000 + corner, k, 0.5f * corner);

    private static void AddQuads(MeshBuilder mb, int id, int from, int count)
    {
        for (int k = from; k < from + count; k++)
            mb.Quad(Corner(id, k, 0), Corner(id, k, 1), Corner(id, k, 2), Corner(id, k, 3), new Color(id / 10f, k % 7 / 7f, 0f));
    }

    private static void AssertQuads(Mesh mesh, int id, int from, int count)
    {
        Assert.Equal(4 * count, mesh.vertices.Length);
        Assert.Equal(6 * count, mesh.triangles.Length);
        Assert.Equal(mesh.vertices.Length, mesh.colors.Length);
        for (int q = 0; q < count; q++)
        {
            int k = from + q;
            for (int corner = 0; corner < 4; corner++)
                Assert.Equal(Corner(id, k, corner), mesh.vertices[4 * q + corner]);
            Assert.Equal(new Color(id / 10f, k % 7 / 7f, 0f), mesh.colors[4 * q]);
            Assert.Equal(new[] { 4 * q, 4 * q + 1, 4 * q + 2, 4 * q + 0, 4 * q + 2, 4 * q + 3 }, mesh.triangles[(6 * q)..(6 * q + 6)]);
        }
    }

    [Theory]
    // Quads per builder, added in turns of this many: small turns interleave the builders' growth.
    [InlineData(3000, 1)]
    [InlineData(3000, 700)]
    // Past the vertex limit: a builder closes one mesh and goes on in the next.
    [InlineData(16000, 5000)]
    public void Interleaved_builders_each_get_exactly_their_own_geometry(int quads, int turn)
    {
        int perMesh = MeshBuilder.MaxVertices / 4;
        var builders = new[] { new MeshBuilder(), new MeshBuilder(), new MeshBuilder() };
        for (int from = 0; from < quads; from += turn)
            for (int id = 0; id < builders.Length; id++)
                AddQuads(builders[id], id, from, Math.Min(turn, quads - from));

        // A builder past the limit has handed a full mesh's arrays back and gone on; a builder
        // started now takes arrays of that size on loan while the others are still filling theirs.
        var later = new MeshBuilder();
        AddQuads(later, 7, 0, perMesh);
        var first = builders[0].ToMeshes("first");
        AddQuads(builders[1], 1, quads, 10);
        var second = builders[1].ToMeshes("second");
        var third = builders[2].ToMeshes("third");
        var laterMesh = later.ToMesh("later");
        // The build that let go of the pool is over; the next one starts afresh.
        MeshBuilder.LetGoOfScratch();
        var afterBuild = new MeshBuilder();
        AddQuads(afterBuild, 8, 0, 40);

        void AssertAll(List<Mesh> meshes, int id, int total)
        {
            Assert.Equal((total + perMesh - 1) / perMesh, meshes.Count);
            for (int m = 0; m < meshes.Count; m++) AssertQuads(meshes[m], id, m * perMesh, Math.Min(perMesh, total - m * perMesh));
        }
        AssertAll(first, 0, quads);
        AssertAll(second, 1, quads + 10);
        AssertAll(third, 2, quads);
        AssertQuads(laterMesh, 7, 0, perMesh);
        AssertQuads(afterBuild.ToMesh("after"), 8, 0, 40);
    }
}
