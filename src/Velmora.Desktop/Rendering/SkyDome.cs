/*
 * Builds the sky as two meshes of points about one unit from the origin. The constructor sizes the
 * arrays and fixes the triangle indices; Update then writes positions and colours into those same
 * arrays, so the two must agree on the order of the vertices. Until the first Update every
 * position is zero and there is nothing to see. Later calls return early unless a colour or the
 * sun has changed.
 */
namespace Velmora.Desktop.Rendering;

/// <summary>
/// The sky behind the world: a dome round the camera shading from a hazy horizon to a deeper
/// zenith, a glow round the sun and its disc, and two rows of distant hills fading into the haze.
/// Its colours come from the scene's sky and fog colours; the geometry is made once and recoloured
/// in place when they or the sun change.
/// </summary>
public sealed class SkyDome
{
    /// <summary>
    /// Degrees, rising, one ring each. They crowd near the horizon, where the colour changes
    /// fastest, and Update switches its gradient at 0 and 18, which are both rings here.
    /// </summary>
    private static readonly float[] Elevations = { -12f, -3f, 0f, 2f, 5f, 10f, 18f, 30f, 48f, 68f, 90f };
    private const int Segments = 48;
    private const int SunSegments = 24;
    private const float SunRadius = 2.2f;
    private const int HillRows = 2;

    public readonly Mesh Dome = new() { name = "SkyDome" };
    public readonly Mesh Hills = new() { name = "SkyHills" };
    private Color _sky, _fog;
    private Vector3 _toSun;
    private bool _built;

    public SkyDome()
    {
        // Each ring has one vertex more than it has segments: the last repeats the first at 360°,
        // so a quad needs no wrapped index. That makes 11 × 49 = 539 vertices, with the sun's
        // centre at 539 and its rim at 540 to 563.
        int ringVerts = Elevations.Length * (Segments + 1);
        Dome.vertices = new Vector3[ringVerts + SunSegments + 1];
        Dome.colors = new Color[Dome.vertices.Length];
        Dome.normals = new Vector3[Dome.vertices.Length];
        Dome.uv = new Vector2[Dome.vertices.Length];
        var tris = new List<int>();
        for (int e = 0; e + 1 < Elevations.Length; e++)
            for (int s = 0; s < Segments; s++)
            {
                int a = e * (Segments + 1) + s, b = a + 1, c = a + Segments + 1, d = c + 1;
                tris.AddRange(new[] { a, c, b, b, c, d });
            }
        int centre = ringVerts;
        // The rim has no repeated vertex, so the modulo joins the last triangle back to the first
        // rim point.
        for (int s = 0; s < SunSegments; s++)
            tris.AddRange(new[] { centre, centre + 1 + (s + 1) % SunSegments, centre + 1 + s });
        Dome.triangles = tris.ToArray();

        Hills.vertices = new Vector3[HillRows * (Segments + 1) * 2];
        Hills.colors = new Color[Hills.vertices.Length];
        Hills.normals = new Vector3[Hills.vertices.Length];
        Hills.uv = new Vector2[Hills.vertices.Length];
        tris.Clear();
        for (int row = 0; row < HillRows; row++)
            for (int s = 0; s < Segments; s++)
            {
                // Hill vertices come in pairs, the crest at the even index and the foot at the odd
                // one, so the next column is two further on.
                int a = (row * (Segments + 1) + s) * 2, b = a + 2;
                tris.AddRange(new[] { a, a + 1, b, b, a + 1, b + 1 });
            }
        Hills.triangles = tris.ToArray();
    }

    /// <summary>
    /// A unit vector with y up: azimuth 0 looks along +z and 90 along +x.
    /// </summary>
    private static Vector3 Direction(float azimuthDeg, float elevationDeg)
    {
        float az = azimuthDeg * MathF.PI / 180f, el = elevationDeg * MathF.PI / 180f;
        return new Vector3(MathF.Cos(el) * MathF.Sin(az), MathF.Sin(el), MathF.Cos(el) * MathF.Cos(az));
    }

    /// <summary>Recolours the sky when the scene's colours or its sun have changed.</summary>
    public void Update(Color sky, Color fog, Vector3 sunDirection)
    {
        var toSun = sunDirection.sqrMagnitude > 1e-6f ? -sunDirection.normalized : Vector3.up;
        // Compares with the sun last built, not last seen, so a slow drift adds up until it passes
        // about 0.006° and forces a rebuild.
        if (_built && sky == _sky && fog == _fog && (toSun - _toSun).sqrMagnitude < 1e-8f) return;
        _built = true;
        _sky = sky;
        _fog = fog;
        _toSun = toSun;
        var horizon = Color.Lerp(sky, fog, 0.6f);
        horizon = Color.Lerp(horizon, Color.white, 0.15f);
        var zenith = new Color(sky.r * 0.72f, sky.g * 0.82f, MathF.Min(1f, sky.b * 1.02f));
        var sunColour = new Color(1f, 0.97f, 0.86f);

        int v = 0;
        for (int e = 0; e < Elevations.Length; e++)
        {
            float el = Elevations[e];
            // At 10° this is 10/18, or 0.56 of the way from horizon to sky; at 48° it is 30/72, or
            // 0.42 of the way from sky to zenith.
            Color baseColour = el <= 0f ? fog : el < 18f ? Color.Lerp(horizon, sky, el / 18f) : Color.Lerp(sky, zenith, (el - 18f) / 72f);
            for (int s = 0; s <= Segments; s++)
            {
                var dir = Direction(s * 360f / Segments, el);
                // The clamp matters because an even power would also light the side opposite the
                // sun. The glow is 0.45 at the sun and about 0.08 at 30° from it.
                float glow = MathF.Pow(MathF.Max(0f, Vector3.Dot(dir, toSun)), 12f) * 0.45f;
                Dome.vertices[v] = dir;
                Dome.colors[v] = Color.Lerp(baseColour, sunColour, glow);
                v++;
            }
        }
        // The disc: a fan round the direction of the sun.
        var right = Vector3.Cross(Vector3.up, toSun);
        // With the sun straight overhead or underfoot the cross product vanishes, so any level
        // axis serves.
        if (right.sqrMagnitude < 1e-6f) right = Vector3.right;
        right = right.normalized;
        var up = Vector3.Cross(toSun, right).normalized;
        float r = MathF.Tan(SunRadius * MathF.PI / 180f);
        Dome.vertices[v] = toSun;
        Dome.colors[v] = Color.white;
        v++;
        for (int s = 0; s < SunSegments; s++)
        {
            float a = s * 2f * MathF.PI / SunSegments;
            Dome.vertices[v] = (toSun + right * (MathF.Cos(a) * r) + up * (MathF.Sin(a) * r)).normalized;
            Dome.colors[v] = sunColour;
            v++;
        }
        Dome.MarkChanged();

        var green = new Color(0.33f, 0.45f, 0.33f);
        v = 0;
        for (int row = 0; row < HillRows; row++)
        {
            // The far row is higher and hazier; the near one lower and greener.
            var colour = Color.Lerp(green, horizon, row == 0 ? 0.72f : 0.5f);
            float height = row == 0 ? 3.6f : 2.2f;
            for (int s = 0; s <= Segments; s++)
            {
                float az = s * 360f / Segments;
                float t = az * MathF.PI / 180f;
                // Whole-number frequencies make the ridge meet itself at 360°. The weights sum to
                // 1, so the far crest stays between 0.36° and 3.6°.
                float ridge = height * (0.55f + 0.25f * MathF.Sin(t * (3 + row) + row * 1.7f) + 0.15f * MathF.Sin(t * (7 + 2 * row) + 0.6f) + 0.05f * MathF.Sin(t * 17f));
                float shrink = row == 0 ? 1f : 0.985f;
                Hills.vertices[v] = Direction(az, ridge) * shrink;
                Hills.colors[v] = colour;
                Hills.vertices[v + 1] = Direction(az, -3f) * shrink;
                Hills.colors[v + 1] = Color.Lerp(colour, fog, 0.5f);
                v += 2;
            }
        }
        Hills.MarkChanged();
    }
}
