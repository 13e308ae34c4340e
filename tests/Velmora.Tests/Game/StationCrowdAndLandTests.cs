/*
 * Checks three parts of the built world: where the people waiting at a first station are put, how
 * the ground texture tiles, and how near and far tree meshes hand over. The crowd test works out
 * the canopy, benches and posts again from the station's own figures and holds the spots against
 * them. The ground test needs only the generated texture, while the tree test boots level 1
 * headless and reads its renderers.
 */
using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.World;

namespace Velmora.Tests.Game;

/// <summary>The people who only wait at the first station, the ground's grain and the trees'
/// far shapes, against the level files and real level scenes.</summary>
public class StationCrowdAndLandTests
{
    private const float Edge = LevelStationBuilder.PlatformEdge;
    private const float Outer = LevelStationBuilder.PlatformEdge + LevelStationBuilder.PlatformWidth;

    public static TheoryData<int> LevelsWithAFirstStation()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= 20; level++)
            if (LevelFile.Load(level).Data.StationOf(StationRole.First) != null) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsWithAFirstStation))]
    public void The_waiting_crowd_stands_on_the_platform_clear_of_its_benches_posts_and_each_other(int level)
    {
        var data = LevelFile.Load(level).Data;
        var s = data.StationOf(StationRole.First);
        var spots = StationCrowd.Spots(s, data.Scenery.Seed);
        // The canopy covers the middle six tenths of the station: a length of 100 gives 30 each
        // side of At.
        float c0 = s.At - s.Length * 0.3f, c1 = s.At + s.Length * 0.3f;
        var benchMids = new List<float>();
        // Bays are 12 long and the last is cut at c1, so a span from 0 to 30 has its middles at 6,
        // 18 and 27. The 0.01 keeps rounding from adding a sliver of a bay.
        for (float b = c0; b < c1 - 0.01f; b += 12f) benchMids.Add((b + MathF.Min(b + 12f, c1)) * 0.5f);

        Assert.True(spots.Count(p => p.Height > 0f) >= 6, $"only {spots.Count} people at {s.Name}");
        foreach (var p in spots)
        {
            // A height of exactly 0 marks somebody on the ground, so the platform rules below do
            // not apply.
            if (p.Height == 0f)
            {
                // At the building's door: behind the platform, by the middle of the station.
                Assert.InRange(p.Across, Outer + 0.3f, Outer + 1.5f);
                Assert.InRange(p.Along, s.At - 4f, s.At + 4f);
                continue;
            }
            Assert.Equal(LevelStationBuilder.PlatformHeight, p.Height);
            Assert.InRange(p.Along, s.Start + 1f, s.End - 1f);
            // Behind where the boarders wait for their doors, before the lamps at the back edge.
            Assert.InRange(p.Across, StationCrowd.BackFrom - 0.1f, Outer - 0.9f);
            // FindIndex gives -1 where no bench middle is within 1.2; a sitter needs a bay
            // numbered IdleBenches or higher.
            int bay = benchMids.FindIndex(m => MathF.Abs(p.Along - m) < 1.2f);
            if (p.Sits)
            {
                Assert.True(bay >= StationCrowd.IdleBenches(s), $"{s.Name}: a sitter at {p.Along:0.0} on no free bench (bay {bay})");
                continue;
            }
            bool underCanopy = p.Along > c0 - 0.5f && p.Along < c1 + 0.5f;
            Assert.False(underCanopy && bay >= 0 && p.Across > Edge + 4.3f, $"{s.Name}: someone stands in the bench at {p.Along:0.0}");
            // A negative remainder stays negative in C#, so 12 is added and the remainder taken
            // again: 1 before c0 gives 11, and the smaller of 11 and 12 - 11 is the distance 1 to
            // the post.
            float fromPost = MathF.Abs(((p.Along - c0) % 12f + 12f) % 12f);
            Assert.False(underCanopy && MathF.Min(fromPost, 12f - fromPost) < 0.5f && MathF.Abs(p.Across - (Edge + 3.8f)) < 0.45f,
                $"{s.Name}: someone stands in a canopy post at {p.Along:0.0}");
        }
        for (int i = 0; i < spots.Count; i++)
            for (int j = i + 1; j < spots.Count; j++)
            {
                float da = spots[i].Along - spots[j].Along, dc = spots[i].Across - spots[j].Across;
                Assert.True(da * da + dc * dc > 0.35f * 0.35f, $"{s.Name}: two people in one place at {spots[i].Along:0.0}");
            }
    }

    [Fact]
    public void The_ground_grain_tiles_without_a_seam_and_keeps_the_land_its_colour()
    {
        foreach (var theme in new[] { SceneryTheme.Suburb, SceneryTheme.Outback })
        {
            var t = LevelTerrain.GroundTexture(theme);
            float Step(int x0, int y0, int x1, int y1) => MathF.Abs(t.GetPixel(x0, y0).g - t.GetPixel(x1, y1).g);
            float across = 0f, seamX = 0f, down = 0f, seamY = 0f, mean = 0f;
            for (int k = 0; k < t.width; k++)
            {
                seamX += Step(t.width - 1, k, 0, k);
                seamY += Step(k, t.height - 1, k, 0);
                across += Step(62, k, 63, k);
                down += Step(k, 62, k, 63);
            }
            foreach (var c in t.pixels) mean += c.g / t.pixels.Length;
            // Wrapping round the edge must be no bigger a step than any neighbouring pixels.
            Assert.True(seamX < across * 1.6f + 1f, $"{theme}: seam across {seamX:0.00} against {across:0.00}");
            // The sums run over a whole edge, so the added 1 is a small allowance per pixel that
            // keeps a nearly flat texture from failing on the ratio alone.
            Assert.True(seamY < down * 1.6f + 1f, $"{theme}: seam down {seamY:0.00} against {down:0.00}");
            Assert.InRange(mean, 0.84f, 0.92f);
        }
    }

    [Fact]
    public void Every_square_of_trees_has_a_plainer_far_version_that_takes_over_where_the_near_one_stops()
    {
        // The level index is static and could still hold another test's value.
        MenuScript.lvl_Index = 0;
        var options = new GameOptions { Level = 1, NoAds = true, Headless = true };
        using var host = GameBoot.CreateHeadless(options, new MemoryStore());
        host.Boot(GameBoot.FirstScene(options));
        host.Step();
        var renderers = EngineObject.FindObjectsOfType<MeshRenderer>();
        var near = renderers.Where(r => r.name.StartsWith("Plants_", StringComparison.Ordinal)).ToArray();
        // Cutting the three letters of "Far" leaves the near partner's name as the key, so
        // "FarPlants_x" is found under "Plants_x".
        var far = renderers.Where(r => r.name.StartsWith("FarPlants_", StringComparison.Ordinal)).ToDictionary(r => r.name.Substring(3));
        Assert.True(near.Length >= 4, $"{near.Length} squares of trees");
        foreach (var n in near)
        {
            Assert.True(far.TryGetValue(n.name, out var f), $"{n.name} has no far version");
            Assert.Equal(n.rangeCentre, f.rangeCentre);
            // Equal distances leave neither a gap nor an overlap at the change-over.
            Assert.Equal(n.drawTo, f.drawFrom);
            Assert.Equal(0f, n.drawFrom);
            Assert.Equal(0f, f.drawTo);
            Assert.False(f.castShadows);
            Assert.True(f.mesh.triangles.Length < n.mesh.triangles.Length * 0.6f,
                $"{n.name}: far {f.mesh.triangles.Length / 3} triangles against {n.mesh.triangles.Length / 3}");
            // The far shapes stand where the near ones do: the same spread of the square.
            var nb = BoundsOf(n.mesh);
            var fb = BoundsOf(f.mesh);
            // Height is left out of the size comparison, though it still counts in the distance
            // between the centres.
            Assert.True((nb.center - fb.center).magnitude < 20f && MathF.Abs(nb.size.x - fb.size.x) < 20f && MathF.Abs(nb.size.z - fb.size.z) < 20f,
                $"{n.name}: far version at {fb.center} size {fb.size}, near at {nb.center} size {nb.size}");
        }
    }

    private static Bounds BoundsOf(Mesh m)
    {
        // Starting at the first vertex keeps the origin from being counted in; the mesh must have
        // at least one vertex.
        var b = new Bounds(m.vertices[0], Vector3.zero);
        foreach (var v in m.vertices) b.Encapsulate(v);
        return b;
    }
}
