namespace Velmora.Game.World;

/// <summary>
/// What the level's look adds once the world and the train stand: the signals, the clouds
/// (with the "Detail" setting high) and the time of day.
/// </summary>
internal static class LevelLookBuilder
{
    public const int CloudCount = 16;

    public static void Build(LevelBuildContext ctx, LevelTrackBuilder.Result track, Transform engine, bool detailHigh)
    {
        LevelSignalBuilder.Build(ctx, track, engine);
        if (detailHigh) Clouds(ctx);
        var time = ctx.AddObject("TimeOfDay", ctx.Root).AddComponent<TimeOfDay>();
        time.evening = TimeOfDay.IsEvening(ctx.Data);
        time.foggy = TimeOfDay.IsFoggy(ctx.Data);
    }

    /// <summary>A few cloud shapes, each drawn several times over the map.</summary>
    private static void Clouds(LevelBuildContext ctx)
    {
        var root = ctx.AddObject("Clouds", ctx.Root);
        // A source of its own, so the clouds do not change the scenery others lay out.
        var random = new System.Random(ctx.Data.Scenery.Seed * 31 + 5);
        float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);
        bool evening = TimeOfDay.IsEvening(ctx.Data);
        // Clouds are drawn unlit: the evening's low, warm light on a lit cloud read as brown smoke.
        // A cloud's faces still differ by its vertex shading, so it keeps its puffs. In fog they stay
        // lit, since only lit surfaces fade into the fog.
        var white = evening ? new Color(0.98f, 0.84f, 0.78f) : new Color(0.97f, 0.97f, 0.98f);
        var shapes = new Mesh[3];
        for (int k = 0; k < shapes.Length; k++)
        {
            var mb = new MeshBuilder();
            int puffs = 4 + k;
            for (int p = 0; p < puffs; p++)
            {
                float x = (p - (puffs - 1) * 0.5f) * Range(22f, 30f);
                mb.Blob(new Vector3(x, Range(-4f, 6f), Range(-14f, 14f)), new Vector3(Range(28f, 40f), Range(12f, 20f), Range(22f, 32f)), white, Range(1f, 50f));
            }
            shapes[k] = mb.ToMesh("Cloud" + k);
        }
        var material = new Material(Color.white, "Cloud") { lit = TimeOfDay.IsFoggy(ctx.Data) };
        var c = ctx.MapBounds.center;
        var drift = root.AddComponent<CloudDrift>();
        drift.clouds = new Transform[CloudCount];
        for (int i = 0; i < CloudCount; i++)
        {
            var cloud = ctx.AddMeshObject("Cloud", root.transform, shapes[i % shapes.Length], material);
            cloud.GetComponent<MeshRenderer>().castShadows = false;
            cloud.transform.position = new Vector3(c.x + Range(-drift.reach, drift.reach), Range(220f, 340f), c.z + Range(-drift.reach, drift.reach));
            cloud.transform.rotation = Quaternion.Euler(0f, Range(0f, 360f), 0f);
            drift.clouds[i] = cloud.transform;
        }
    }
}
