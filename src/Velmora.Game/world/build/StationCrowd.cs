namespace Velmora.Game.World;

/// <summary>
/// The people who are only there to make the first station look used: small groups standing at
/// the back of the platform, people on the benches the idle passengers leave free, a few at the
/// building's door. They never move, so they are plain boxes baked into the station's static
/// batch and cost no object, no animator and no draw call of their own. The walking passengers
/// keep the front of the platform, where the doors are.
/// </summary>
internal static class StationCrowd
{
    private static readonly Color[] Tops =
    {
        new(0.7f, 0.16f, 0.18f), new(0.18f, 0.45f, 0.42f), new(0.2f, 0.55f, 0.85f), new(0.14f, 0.17f, 0.26f),
        new(0.82f, 0.68f, 0.42f), new(0.35f, 0.7f, 0.3f), new(0.42f, 0.26f, 0.5f), new(0.45f, 0.47f, 0.52f),
    };
    private static readonly Color[] Legs = { new(0.2f, 0.28f, 0.45f), new(0.15f, 0.15f, 0.17f), new(0.32f, 0.26f, 0.2f), new(0.4f, 0.4f, 0.42f) };
    private static readonly Color[] Skin = { new(0.96f, 0.8f, 0.66f), new(0.82f, 0.62f, 0.46f), new(0.6f, 0.42f, 0.3f), new(0.9f, 0.72f, 0.58f) };
    private static readonly Color[] Hair = { new(0.15f, 0.1f, 0.07f), new(0.45f, 0.3f, 0.15f), new(0.08f, 0.08f, 0.09f), new(0.75f, 0.65f, 0.4f) };

    /// <summary>Lateral band of the platform the groups stand in: behind the benches, before the lamps.</summary>
    public const float BackFrom = LevelStationBuilder.PlatformEdge + 3.9f, BackTo = LevelStationBuilder.PlatformEdge + 5.1f;

    /// <summary>Where one of them is, in the line's terms: <see cref="Along"/> the main line,
    /// <see cref="Across"/> from its centre towards the platform, feet <see cref="Height"/> above the
    /// rail, turned <see cref="Turn"/> degrees from facing the track.</summary>
    public readonly record struct Spot(float Along, float Across, float Height, float Turn, bool Sits);

    /// <summary>The spots of a station's crowd; the same station and seed give the same crowd.</summary>
    public static List<Spot> Spots(LevelStation s, int seed)
    {
        var spots = new List<Spot>();
        // A source of its own, so the crowd does not change the scenery others lay out.
        var random = new System.Random(seed * 409 + s.Index * 13 + 3);
        float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);
        float platform = LevelStationBuilder.PlatformHeight;

        // Groups of two or three at the back, turned to each other or to the track; under the
        // canopy a group keeps between a post and the bench of its bay.
        float c0 = s.At - s.Length * 0.3f, c1 = s.At + s.Length * 0.3f;
        int groups = Math.Max(2, (int)(s.Length / 22f));
        for (int g = 0; g < groups; g++)
        {
            float d = s.At + (g + 0.5f - groups * 0.5f) * (s.Length * 0.8f / groups) + Range(-2f, 2f);
            if (d >= c0 && d < c1) d = c0 + 12f * MathF.Floor((d - c0) / 12f) + 2.5f;
            int size = 2 + random.Next(2);
            float face = Range(-40f, 40f);
            for (int k = 0; k < size; k++)
            {
                float a = k * MathF.PI * 2f / size + Range(-0.3f, 0.3f);
                float along = d + MathF.Cos(a) * 0.55f, across = (BackFrom + BackTo) * 0.5f + MathF.Sin(a) * 0.45f;
                // Each turned towards the middle of the group, give or take.
                spots.Add(new Spot(along, across, platform, face + 180f - a * Mathf.Rad2Deg + Range(-25f, 25f), false));
            }
        }

        // The benches (one a bay under the canopy) the idle passengers' sitters leave free.
        int taken = IdleBenches(s);
        int bay = 0;
        for (float b = c0; b < c1 - 0.01f; b += 12f, bay++)
        {
            if (bay < taken + 1 || bay % 2 == 1) continue;
            float mid = (b + MathF.Min(b + 12f, c1)) * 0.5f;
            spots.Add(new Spot(mid + (random.Next(2) == 0 ? -0.6f : 0.6f), LevelStationBuilder.PlatformEdge + 4.85f, platform, 0f, true));
        }

        // Two at the building's door, off the platform.
        float outer = LevelStationBuilder.PlatformEdge + LevelStationBuilder.PlatformWidth;
        spots.Add(new Spot(s.At - 2.2f, outer + 1f, 0f, 60f, false));
        spots.Add(new Spot(s.At + 2.6f, outer + 1f, 0f, -120f, false));
        return spots;
    }

    /// <summary>How many benches, from the first bay on, the station's idle passengers sit on.</summary>
    public static int IdleBenches(LevelStation s) => (s.Idle + 1) / 3;

    /// <summary>Bakes the station's crowd into the static batch of the squares it stands in.</summary>
    public static void Build(LevelBuildContext ctx, LevelStation s)
    {
        var main = ctx.Geometry.Main;
        float sign = LevelStationBuilder.SideSign(s);
        var random = new System.Random(ctx.Data.Scenery.Seed * 31 + s.Index);
        foreach (var spot in Spots(s, ctx.Data.Scenery.Seed))
        {
            var right = main.SmoothRightAt(spot.Along);
            var feet = main.PositionAt(spot.Along) + right * (sign * spot.Across) + Vector3.up * spot.Height;
            // Mirrored with the side, so a group faces inwards on either platform.
            var rot = Quaternion.Euler(0f, Quaternion.LookRotation(-right * sign).eulerAngles.y + spot.Turn * sign, 0f);
            var mb = ctx.Static(feet);
            if (spot.Sits) Sitting(mb, feet, rot, random);
            else Standing(mb, feet, rot, random);
        }
    }

    /// <summary>A standing figure about 1.7 m tall, its feet at <paramref name="feet"/>, facing local +z.</summary>
    private static void Standing(MeshBuilder mb, Vector3 feet, Quaternion rot, System.Random random)
    {
        var (top, legs, skin, hair) = Colours(random);
        float h = 0.94f + 0.12f * (float)random.NextDouble();
        Vector3 P(float x, float y, float z) => feet + rot * new Vector3(x * h, y * h, z * h);
        Vector3 S(float x, float y, float z) => new(x * h, y * h, z * h);
        mb.Box(P(-0.1f, 0.45f, 0f), rot, S(0.14f, 0.9f, 0.17f), legs);
        mb.Box(P(0.1f, 0.45f, 0f), rot, S(0.14f, 0.9f, 0.17f), legs);
        mb.Box(P(0f, 1.2f, 0f), rot, S(0.44f, 0.62f, 0.25f), top);
        mb.Box(P(-0.27f, 1.17f, 0f), rot, S(0.1f, 0.58f, 0.12f), top);
        mb.Box(P(0.27f, 1.17f, 0f), rot, S(0.1f, 0.58f, 0.12f), top);
        mb.Box(P(0f, 1.61f, 0f), rot, S(0.2f, 0.23f, 0.22f), skin);
        mb.Box(P(0f, 1.74f, -0.01f), rot, S(0.21f, 0.05f, 0.23f), hair);
    }

    /// <summary>A seated figure, its seat at <paramref name="seat"/>'s height plus the bench's, facing local +z.</summary>
    private static void Sitting(MeshBuilder mb, Vector3 seat, Quaternion rot, System.Random random)
    {
        var (top, legs, skin, hair) = Colours(random);
        Vector3 P(float x, float y, float z) => seat + rot * new Vector3(x, y, z);
        const float Seat = 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            mb.Box(P(side * 0.1f, Seat + 0.07f, 0.22f), rot, new Vector3(0.14f, 0.15f, 0.46f), legs);
            mb.Box(P(side * 0.1f, Seat * 0.5f, 0.42f), rot, new Vector3(0.13f, Seat, 0.15f), legs);
        }
        mb.Box(P(0f, Seat + 0.42f, 0f), rot, new Vector3(0.44f, 0.6f, 0.25f), top);
        mb.Box(P(-0.27f, Seat + 0.38f, 0.08f), rot, new Vector3(0.1f, 0.5f, 0.12f), top);
        mb.Box(P(0.27f, Seat + 0.38f, 0.08f), rot, new Vector3(0.1f, 0.5f, 0.12f), top);
        mb.Box(P(0f, Seat + 0.84f, 0.01f), rot, new Vector3(0.2f, 0.23f, 0.22f), skin);
        mb.Box(P(0f, Seat + 0.97f, 0f), rot, new Vector3(0.21f, 0.05f, 0.23f), hair);
    }

    private static (Color top, Color legs, Color skin, Color hair) Colours(System.Random random) =>
        (Tops[random.Next(Tops.Length)], Legs[random.Next(Legs.Length)], Skin[random.Next(Skin.Length)], Hair[random.Next(Hair.Length)]);
}
