using Velmora.Game.Scenes;
using Velmora.Game.World;

namespace Velmora.Tests.Game;

/// <summary>A level built again on the same layout takes the ground made the last time; any other
/// layout gets a ground of its own.</summary>
public class GroundTests
{
    /// <summary>Builds a level from its text and hands back its ground, patch by patch: every vertex and colour.</summary>
    private static List<(Vector3[] Vertices, Color[] Colours)> Ground(string json)
    {
        var patches = new List<(Vector3[], Color[])>();
        using var host = new HeadlessHost(new EngineOptions { Store = new MemoryStore() });
        host.Load(() => LevelSceneBuilder.BuildFrom(LevelFile.Parse("level01.json", json, 1)), "Level1");
        foreach (var r in host.Engine.Render.Renderers)
            if (r is MeshRenderer m && m.gameObject.name.StartsWith("Ground_", StringComparison.Ordinal))
                patches.Add((m.mesh.vertices, m.mesh.colors));
        Assert.NotEmpty(patches);
        return patches;
    }

    private static bool Same(List<(Vector3[] Vertices, Color[] Colours)> a, List<(Vector3[] Vertices, Color[] Colours)> b) =>
        a.Count == b.Count && a.Zip(b).All(p => p.First.Vertices.SequenceEqual(p.Second.Vertices) && p.First.Colours.SequenceEqual(p.Second.Colours));

    [Fact]
    public void The_ground_follows_the_layout_it_was_made_for()
    {
        string level = File.ReadAllText(LevelFile.PathOf(1));
        // The first crossing's road turned a little: the same map, other flat ground.
        string moved = level.Replace("{ \"at\": 860, \"angle\": 80 }", "{ \"at\": 860, \"angle\": 86 }", StringComparison.Ordinal);
        Assert.NotEqual(level, moved);

        var first = Ground(level);
        var other = Ground(moved);
        var otherAgain = Ground(moved);
        var firstAgain = Ground(level);

        Assert.False(Same(first, other), "a turned road changes the ground");
        Assert.True(Same(other, otherAgain));
        Assert.True(Same(first, firstAgain));
    }
}
