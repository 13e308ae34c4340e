/*
 * Pins down the results of vector, quaternion, angle, rounding, random and colour functions with
 * tables of inputs and expected values. Rotations are mostly compared through SameRotation and
 * vectors through Near, which allow for float error, while the equality operators have tests of
 * their own. The tests need no scene; only the random one creates an engine, since the random
 * source takes its seed from the engine made current.
 */
namespace Velmora.Tests.Engine;

/// <summary>The maths rules component code leans on, as tables.</summary>
public class MathsTests
{
    /// <summary>
    /// Measures the distance itself instead of using ==, so a caller can choose a looser bound than
    /// the operator has.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the two, because different Euler triples can describe one
    /// rotation: a yaw of -90 and one of 270 must count as the same.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Quaternion.Angle(expected, actual) < 0.05f, $"expected {expected.eulerAngles}, got {actual.eulerAngles}");

    /// <summary>
    /// The bound is absolute, not relative to the size of the vectors: 100 against 100.001 differs
    /// by a mere hundred-thousandth of its length and still counts as different.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0.000009f, true)]
    [InlineData(1f, 2f, 3f, 1.000005f, 2f, 3f, true)]
    [InlineData(0f, 0f, 0f, 0.00002f, 0f, 0f, false)]
    [InlineData(100f, 0f, 0f, 100.001f, 0f, 0f, false)]
    public void Vectors_closer_than_1e_5_compare_equal(float ax, float ay, float az, float bx, float by, float bz, bool equal)
    {
        var (a, b) = (new Vector3(ax, ay, az), new Vector3(bx, by, bz));
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
    }

    [Fact]
    public void Rotations_a_hair_apart_compare_equal_but_a_degree_apart_do_not()
    {
        var q = Quaternion.Euler(10, 20, 30);
        // A hundredth of a degree falls inside the operator's tolerance; the next line shows that
        // a whole degree does not.
        Assert.True(q == Quaternion.Euler(10, 20, 30.01f));
        Assert.True(q != Quaternion.Euler(10, 20, 31f));
    }

    /// <summary>
    /// The result is not wrapped. From 350 to 10 the short way is +20, so half of it gives 360, and
    /// from 0 to 270 it is -90, so half gives -45. Factors of 2 and -1 act as 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 270f, 0.5f, -45f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 90f, -1f, 0f)]
    [InlineData(720f, 10f, 1f, 730f)]
    public void LerpAngle_takes_the_shorter_arc_with_a_clamped_factor(float from, float to, float t, float expected) =>
        Assert.Equal(expected, Mathf.LerpAngle(from, to, t), 3);

    /// <summary>
    /// A factor of 2 stops at the full 90 degrees and -1 stays at the start, so turning past either
    /// end is not possible this way.
    /// </summary>
    [Theory]
    [InlineData(2f, 90f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void Slerp_clamps_its_factor(float t, float expectedYaw) =>
        SameRotation(Quaternion.Euler(0, expectedYaw, 0), Quaternion.Slerp(Quaternion.identity, Quaternion.Euler(0, 90, 0), t));

    /// <summary>
    /// A positive pitch looks down: (0, -1, 1) gives 45 degrees. The direction need not have length
    /// one, as (3, 0, 3) shows.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 180f, 0f)]
    [InlineData(-1f, 0f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, -1f, 1f, 45f, 0f, 0f)]
    [InlineData(3f, 0f, 3f, 0f, 45f, 0f)]
    public void LookRotation_faces_the_direction_with_world_up_and_no_roll(float x, float y, float z, float pitch, float yaw, float roll)
    {
        var dir = new Vector3(x, y, z);
        var q = Quaternion.LookRotation(dir);
        SameRotation(Quaternion.Euler(pitch, yaw, roll), q);
        Near(dir.normalized, q * Vector3.forward);
        // The right axis staying level is what "no roll" means here, checked apart from the Euler
        // angles.
        Assert.Equal(0f, (q * Vector3.right).y, 4);
    }

    [Fact]
    public void LookRotation_straight_up_or_of_nothing_still_gives_a_rotation()
    {
        // Looking along world up leaves the roll undefined, so only the forward direction is
        // checked. A zero direction has no answer at all and gives the identity.
        Near(Vector3.up, Quaternion.LookRotation(Vector3.up) * Vector3.forward);
        Assert.True(Quaternion.LookRotation(Vector3.zero) == Quaternion.identity);
    }

    /// <summary>
    /// Angles read back between 0 and 360, so -30 returns as 330 and 370 as 10. The 89 degree row
    /// lies close to straight down, where yaw and roll begin to merge and reading them back is
    /// hardest.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-30f, 10f, 5f, 330f, 10f, 5f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(10f, 370f, 0f, 10f, 10f, 0f)]
    [InlineData(89f, 0f, 0f, 89f, 0f, 0f)]
    [InlineData(0f, 0f, 180f, 0f, 0f, 180f)]
    public void Euler_angles_round_trip_wrapped_to_0_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = Quaternion.Euler(x, y, z);
        Near(new Vector3(ex, ey, ez), q.eulerAngles, 0.05f);
        SameRotation(q, Quaternion.Euler(q.eulerAngles));
    }

    [Fact]
    public void Euler_applies_roll_then_pitch_then_yaw()
    {
        var q = Quaternion.Euler(30, 60, 10);
        // In a quaternion product the rightmost factor acts first, so this reads as roll about z,
        // then pitch about x, then yaw about y.
        var composed = Quaternion.AngleAxis(60, Vector3.up) * Quaternion.AngleAxis(30, Vector3.right) * Quaternion.AngleAxis(10, Vector3.forward);
        SameRotation(composed, q);
    }

    /// <summary>
    /// A value exactly between two integers goes to the even one: 2.5 gives 2, but 3.5 gives 4.
    /// Other values go to the nearest.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.6f, 3)]
    [InlineData(-2.4f, -2)]
    public void Rounding_goes_half_to_even(float value, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(value));
        Assert.Equal(expected, Mathf.Round(value));
    }

    /// <summary>
    /// From 5 to -5 with a step of 4 the result is 1; from 0 to 2 with a step of 3 it stops at 2.
    /// The vector version must give the same along one axis.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, -5f, 4f, 1f)]
    [InlineData(1f, 1f, 0f, 1f)]
    public void MoveTowards_steps_by_at_most_the_limit_and_never_overshoots(float from, float to, float step, float expected)
    {
        Assert.Equal(expected, Mathf.MoveTowards(from, to, step));
        Near(new Vector3(expected, 0, 0), Vector3.MoveTowards(new Vector3(from, 0, 0), new Vector3(to, 0, 0), step), 1e-5f);
    }

    /// <summary>
    /// The second row turns a direction onto its opposite, where the cross product is zero and
    /// gives no axis. Any half turn will do there, so only the resulting direction is compared.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 2f, 1f, 0f, 1f)]
    [InlineData(1f, 2f, 3f, 1f, 2f, 3f)]
    public void FromToRotation_turns_the_first_direction_onto_the_second(float ax, float ay, float az, float bx, float by, float bz)
    {
        var (a, b) = (new Vector3(ax, ay, az), new Vector3(bx, by, bz));
        Near(b.normalized, Quaternion.FromToRotation(a, b) * a.normalized);
    }

    [Fact]
    public void Points_inside_the_unit_sphere_come_from_the_seeded_source()
    {
        Vector3[] Draw(int seed)
        {
            // A fresh engine restarts the random sequence from its seed, and it must be current
            // before the first draw because Random is static.
            new Velmora.Platform.Engine(new EngineOptions { Seed = seed }).MakeCurrent();
            return Enumerable.Range(0, 500).Select(_ => Random.insideUnitSphere).ToArray();
        }

        var points = Draw(3);
        Assert.All(points, p => Assert.True(p.magnitude <= 1f));
        // A coarse check that the points spread around the centre. The seed is fixed, so the
        // average does not change from run to run.
        Assert.True(points.Average(p => p.x) is > -0.1f and < 0.1f);
        Assert.Equal(points, Draw(3));
        Assert.NotEqual(points, Draw(4));
    }

    /// <summary>
    /// Accepted are "#" and exactly six or eight hex digits, with alpha 255 when it is left out.
    /// Seven digits, a missing "#", spaces or a sign fail, also where a lenient number parser would
    /// take them.
    /// </summary>
    [Theory]
    [InlineData("#5CD6FF", true, 0x5C, 0xD6, 0xFF, 0xFF)]
    [InlineData("#10203040", true, 0x10, 0x20, 0x30, 0x40)]
    [InlineData("#ffffff", true, 0xFF, 0xFF, 0xFF, 0xFF)]
    [InlineData("5CD6FF", false, 0, 0, 0, 0)]
    [InlineData("#5CD6F", false, 0, 0, 0, 0)]
    [InlineData("#5CD6FFA", false, 0, 0, 0, 0)]
    [InlineData("#5CD6FG", false, 0, 0, 0, 0)]
    [InlineData("# 5CD6F", false, 0, 0, 0, 0)]
    [InlineData("#5CD6F ", false, 0, 0, 0, 0)]
    [InlineData("#-5CD6F", false, 0, 0, 0, 0)]
    [InlineData("", false, 0, 0, 0, 0)]
    [InlineData(null, false, 0, 0, 0, 0)]
    public void Html_colours_parse_with_an_optional_alpha_and_anything_else_is_white(string html, bool parses, int r, int g, int b, int a)
    {
        Assert.Equal(parses, Color.TryParseHtml(html, out var colour));
        // The out value is checked on failure too: callers that ignore the result get white.
        Assert.Equal(parses ? Color.Rgb(r, g, b, a) : Color.white, colour);
    }
}
