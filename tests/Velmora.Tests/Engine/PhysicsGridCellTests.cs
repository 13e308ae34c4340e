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
}
