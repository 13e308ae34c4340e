namespace Velmora.Tests.Engine;

public class PhysicsGridCellTests
{
    private const int Limit = 1 << 29;

    // The cell maths as it was first written, with the library floor: the integer form must agree on every float.
    private static int LibraryFloorCell(float c)
    {
        float f = MathF.Floor(c);
        return f < -Limit ? -Limit : f > Limit ? Limit : (int)f;
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.37f, 0)]
    [InlineData(0.99999994f, 0)]
    [InlineData(1f, 1)]
    [InlineData(1.5f, 1)]
    [InlineData(-0.5f, -1)]
    [InlineData(-1f, -1)]
    [InlineData(-1.5f, -2)]
    [InlineData(-0.99999994f, -1)]
    [InlineData(float.Epsilon, 0)]
    [InlineData(-float.Epsilon, -1)]
    [InlineData(8388607.5f, 8388607)]          // the last floats with a fraction
    [InlineData(-8388607.5f, -8388608)]
    [InlineData(16777217f, 16777216)]          // rounds to 2^24 as a float
    [InlineData(536870912f, Limit)]            // exactly the limit
    [InlineData(-536870912f, -Limit)]
    [InlineData(536870976f, Limit)]            // the next float above it
    [InlineData(-536870976f, -Limit)]
    [InlineData(1e30f, Limit)]
    [InlineData(-1e30f, -Limit)]
    [InlineData(float.MaxValue, Limit)]
    [InlineData(float.MinValue, -Limit)]
    [InlineData(float.PositiveInfinity, Limit)]
    [InlineData(float.NegativeInfinity, -Limit)]
    [InlineData(float.NaN, 0)]
    public void A_cell_is_the_clamped_floor(float c, int cell)
    {
        Assert.Equal(cell, LibraryFloorCell(c));
        Assert.Equal(cell, BroadphaseGrid.FloorCell(c));
    }

    [Fact]
    public void The_integer_floor_agrees_with_the_library_floor_across_every_float_range()
    {
        // A stride through all 2^32 bit patterns (odd, so it lands on every exponent and sign, NaN payloads included),
        // and every float within a few steps of each integer near zero, where the fraction matters most.
        for (long bits = 0; bits <= uint.MaxValue; bits += 2_047)
        {
            float c = BitConverter.Int32BitsToSingle(unchecked((int)(uint)bits));
            if (LibraryFloorCell(c) != BroadphaseGrid.FloorCell(c)) Assert.Fail($"bits 0x{bits:x8}");
        }
        foreach (float c in new[] { -0f, BitConverter.Int32BitsToSingle(unchecked((int)0xFFC00001)), BitConverter.Int32BitsToSingle(0x7F800001) })
            Assert.Equal(LibraryFloorCell(c), BroadphaseGrid.FloorCell(c));
        for (int n = -1_000; n <= 1_000; n++)
        {
            int centre = BitConverter.SingleToInt32Bits(n);
            for (int step = -3; step <= 3; step++)
            {
                float c = BitConverter.Int32BitsToSingle(centre + step);
                if (LibraryFloorCell(c) != BroadphaseGrid.FloorCell(c)) Assert.Fail($"{c:R}");
            }
        }
    }

    /// <summary>The grid's queries as first written: every entry of every bucket read, in walk order.</summary>
    private static List<Collider> WalkEveryEntry(BroadphaseGrid grid, in GridRange range, int mark, WorldShape? box, int moverId)
    {
        var found = new List<Collider>();
        for (int x = range.X0; x <= range.X1; x++)
            for (int y = range.Y0; y <= range.Y1; y++)
                for (int z = range.Z0; z <= range.Z1; z++)
                    for (int e = grid.FirstIn(x, y, z); e >= 0; e = grid.NextOf(e))
                    {
                        var o = grid.At(e);
                        if (o._queryMark == mark) continue;
                        o._queryMark = mark;
                        if (box is not WorldShape b || BroadphaseGrid.TakesAsPair(o, b, moverId)) found.Add(o);
                    }
        return found;
    }

    private static List<Collider> Listed(ColliderBuffer buffer) => Enumerable.Range(0, buffer.Count).Select(i => buffer[i]).ToList();

    [Theory]
    [InlineData(4)]      // nearly every cell shares a bucket with others
    [InlineData(4096)]
    public void A_query_finds_the_same_colliders_in_the_same_order_as_reading_every_entry(int buckets)
    {
        using var host = new HeadlessHost(new EngineOptions());
        var colliders = new List<Collider>();
        host.Load(() =>
        {
            for (int i = 0; i < 60; i++) colliders.Add(new GameObject("C" + i).AddComponent<BoxCollider>());
        });
        var random = new System.Random(29);
        float Next(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        WorldShape Shape(float spread, float size)
        {
            var centre = new Vector3(Next(-spread, spread), Next(-spread, spread), Next(-spread, spread));
            return WorldShape.Box(centre, Quaternion.identity, new Vector3(Next(0.05f, size), Next(0.05f, size), Next(0.05f, size)));
        }
        var grid = new BroadphaseGrid();
        grid.Reset(1f, buckets);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c._physicsId = 1000 + i;
            c._isMover = i % 3 == 0;
            c._shape = Shape(6f, 2.5f);
            grid.Insert(c);
        }
        var output = new ColliderBuffer(8);
        int mark = 1, found = 0;
        for (int round = 0; round < 3; round++)
        {
            for (int q = 0; q < 40; q++)
            {
                var box = Shape(7f, 3f);
                var range = grid.RangeOf(box);
                int moverId = q % 2 == 0 ? int.MinValue : 1000 + q;
                // A mover marks itself first, as the pair search does.
                int before = ++mark, now = ++mark;
                if (q % 4 == 1) colliders[q]._queryMark = before;
                var expected = WalkEveryEntry(grid, range, before, box, moverId);
                if (q % 4 == 1) colliders[q]._queryMark = now;
                output.Clear();
                grid.QueryTouching(range, now, output, box, moverId);
                Assert.Equal(expected, Listed(output));

                expected = WalkEveryEntry(grid, range, ++mark, null, 0);
                output.Clear();
                grid.Query(range, ++mark, output);
                Assert.Equal(expected, Listed(output));
                found += output.Count;
            }
            // Some move within their cells, some across, some away and back: entries are freed and reused.
            for (int i = 0; i < colliders.Count; i += 1 + round)
            {
                colliders[i]._shape = Shape(6f, round == 1 ? 0.4f : 2.5f);
                grid.Move(colliders[i]);
            }
        }
        Assert.True(found > 200, $"the queries found only {found} colliders in all");
    }
}
