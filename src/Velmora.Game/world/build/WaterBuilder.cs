namespace Velmora.Game.World;

/// <summary>Water beside the line (a pond or a river reach) with its flowing texture and fish, and
/// the helicopter that hovers over a road car.</summary>
internal static class WaterBuilder
{
    /// <summary>Keeps the ground flat where the water lies; before the terrain is made.</summary>
    public static void ClaimGround(LevelBuildContext ctx)
    {
        foreach (var w in ctx.Data.Ambient.Water)
        {
            Frame(ctx, w, out var centre, out var along, out var side);
            for (float a = -w.Length * 0.5f; a <= w.Length * 0.5f; a += 10f)
            {
                ctx.FlatFeatures.Add((centre + along * a, w.Width * 0.5f + 4f));
                ctx.Taken.MarkDisc(centre + along * a, w.Width * 0.5f + 2f);
            }
        }
    }

    private static void Frame(LevelBuildContext ctx, LevelWater w, out Vector3 centre, out Vector3 along, out Vector3 side)
    {
        var main = ctx.Geometry.Main;
        float at = Mathf.Clamp(w.At, 0f, main.Length);
        along = main.TangentAt(at);
        along.y = 0f;
        along = along.normalized;
        side = main.SmoothRightAt(at) * (w.Side == Side.Left ? -1f : 1f);
        centre = main.PositionAt(at) + side * w.Offset;
        centre.y = 0f;
    }

    public static void Build(LevelBuildContext ctx, Transform parent, LevelWater w)
    {
        Frame(ctx, w, out var centre, out var along, out _);
        float y = ctx.GroundAt(centre.x, centre.z) + 0.15f;
        var go = ctx.AddObject("Water" + w.Index, parent);
        go.transform.position = new Vector3(centre.x, y, centre.z);
        go.transform.rotation = Quaternion.LookRotation(along, Vector3.up);
        var mesh = new Mesh
        {
            name = "Water",
            vertices = new[] { new Vector3(-w.Width * 0.5f, 0f, -w.Length * 0.5f), new Vector3(-w.Width * 0.5f, 0f, w.Length * 0.5f), new Vector3(w.Width * 0.5f, 0f, w.Length * 0.5f), new Vector3(w.Width * 0.5f, 0f, -w.Length * 0.5f) },
            normals = new[] { Vector3.up, Vector3.up, Vector3.up, Vector3.up },
            uv = new[] { new Vector2(0f, 0f), new Vector2(0f, w.Length / 20f), new Vector2(w.Width / 20f, w.Length / 20f), new Vector2(w.Width / 20f, 0f) },
            colors = new[] { Color.white, Color.white, Color.white, Color.white },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        var material = new Material(new Color(0.55f, 0.75f, 0.9f), "Water") { mainTexture = Ripples() };
        ctx.AddMeshObject("WaterSurface", go.transform, mesh, material).AddComponent<WaterFallmOVE>().horizontalScrollSpeed = 0.02f;
        var flow = go.GetComponentInChildren<WaterFallmOVE>();
        flow.verticalScrollSpeed = 0.05f;
        ctx.AddMeshObject("WaterBanks", go.transform, BanksAndBridge(w), ctx.VertexColoured);
        var fishMesh = new MeshBuilder();
        fishMesh.Box(new Vector3(0f, 0f, 0f), new Vector3(0.25f, 0.35f, 0.9f), new Color(0.6f, 0.65f, 0.7f));
        fishMesh.Box(new Vector3(0f, 0f, -0.55f), new Vector3(0.05f, 0.4f, 0.3f), new Color(0.45f, 0.5f, 0.55f));
        var fm = fishMesh.ToMesh("Fish");
        for (int k = 0; k < w.Fish; k++)
        {
            var fish = ctx.AddMeshObject("Fish" + k, go.transform, fm, ctx.VertexColoured);
            fish.transform.localPosition = new Vector3(ctx.Range(-0.35f, 0.35f) * w.Width, 0.05f, ctx.Range(-0.4f, 0.4f) * w.Length);
            fish.transform.localRotation = Quaternion.Euler(0f, ctx.Range(0f, 360f), 0f);
            var character = fish.AddComponent<FishCharacter>();
            character.waterCenter = go.transform.position;
            character.waterHalfSize = new Vector2(w.Width * 0.4f, w.Width * 0.4f);
            character.forwardSpeed = ctx.Range(1.5f, 3f);
            fish.AddComponent<SardineUserController>();
            if (k % 2 == 0) fish.AddComponent<fishMovement>();
        }
    }

    /// <summary>Muddy banks round the water, reeds here and there, and a footbridge across its
    /// middle; in the water's own frame (along +z), its surface at 0.</summary>
    private static Mesh BanksAndBridge(LevelWater w)
    {
        var mb = new MeshBuilder();
        float hw = w.Width * 0.5f, hl = w.Length * 0.5f;
        const float bank = 3f;
        var mud = new Color(0.42f, 0.36f, 0.26f);
        var up = Vector3.up;
        float y = -0.05f;
        mb.QuadFacing(new Vector3(-hw - bank, y, -hl - bank), new Vector3(-hw - bank, y, hl + bank), new Vector3(-hw, y, hl), new Vector3(-hw, y, -hl), up, mud);
        mb.QuadFacing(new Vector3(hw, y, -hl), new Vector3(hw, y, hl), new Vector3(hw + bank, y, hl + bank), new Vector3(hw + bank, y, -hl - bank), up, mud);
        mb.QuadFacing(new Vector3(-hw - bank, y, -hl - bank), new Vector3(-hw, y, -hl), new Vector3(hw, y, -hl), new Vector3(hw + bank, y, -hl - bank), up, mud);
        mb.QuadFacing(new Vector3(-hw, y, hl), new Vector3(-hw - bank, y, hl + bank), new Vector3(hw + bank, y, hl + bank), new Vector3(hw, y, hl), up, mud);
        var reed = new Color(0.42f, 0.5f, 0.22f);
        for (float z = -hl + 4f; z < hl - 4f; z += 7f)
            foreach (float side in new[] { -1f, 1f })
                if (MeshBuilder.Hash01(z * 0.7f + side * 3.3f + w.Index) < 0.5f)
                    mb.Box(new Vector3(side * (hw - 0.6f), 0.5f, z), new Vector3(0.8f, 1.1f, 1.6f), reed);
        // The footbridge: a deck on two piers with a rail each side.
        var wood = new Color(0.5f, 0.36f, 0.22f);
        float span = w.Width + bank * 2f;
        mb.Box(new Vector3(0f, 1.1f, 0f), new Vector3(span, 0.22f, 2f), wood, bottom: true);
        foreach (float x in new[] { -hw * 0.45f, hw * 0.45f })
            mb.Box(new Vector3(x, 0.45f, 0f), new Vector3(0.5f, 1.2f, 1.6f), MeshBuilder.Shade(wood, 0.8f));
        foreach (float z in new[] { -0.95f, 0.95f })
        {
            mb.Box(new Vector3(0f, 2.1f, z), new Vector3(span, 0.1f, 0.1f), wood);
            for (float x = -span * 0.5f; x <= span * 0.5f + 0.01f; x += span / 8f)
                mb.Box(new Vector3(x, 1.65f, z), new Vector3(0.1f, 0.9f, 0.1f), wood);
        }
        return mb.ToMesh("WaterBanks");
    }

    /// <summary>Soft light and dark bands that read as moving water once the texture slides. Made
    /// with its level (it is tiny), so nothing of a level's water outlives the level.</summary>
    private static Texture2D Ripples()
    {
        var t = new Texture2D(32, 32) { name = "Ripples" };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // The bands repeat every 16 rows and their sway every 32 columns, so the 32-pixel
                // tile joins without a seam. The brightness runs from 0.7 to 1.
                float v = 0.85f + 0.15f * MathF.Sin((y + 3f * MathF.Sin(x * MathF.PI / 16f)) * MathF.PI / 8f);
                t.SetPixel(x, y, new Color(v * 0.6f, v * 0.8f, v, 1f));
            }
        t.Apply();
        return t;
    }

    public static GameObject Helicopter(LevelBuildContext ctx, Transform parent, GameObject car)
    {
        // All the boxes go into one mesh with the nose towards +z, so the rotor blades cannot turn
        // apart from the body.
        var mb = new MeshBuilder();
        var paint = new Color(0.9f, 0.35f, 0.1f);
        mb.Box(new Vector3(0f, 0f, 0f), new Vector3(1.6f, 1.6f, 3.2f), paint);
        mb.Box(new Vector3(0f, 0.1f, 1.5f), new Vector3(1.3f, 1f, 0.6f), new Color(0.2f, 0.3f, 0.4f));
        mb.Box(new Vector3(0f, 0.3f, -3.2f), new Vector3(0.3f, 0.3f, 3.6f), paint);
        mb.Box(new Vector3(0f, 0.9f, -4.8f), new Vector3(0.1f, 1.4f, 0.5f), paint);
        mb.Box(new Vector3(0f, 1.0f, 0f), new Vector3(0.2f, 0.4f, 0.2f), new Color(0.2f, 0.2f, 0.2f));
        mb.Box(new Vector3(0f, 1.22f, 0f), new Vector3(9f, 0.05f, 0.3f), new Color(0.15f, 0.15f, 0.15f));
        mb.Box(new Vector3(0f, 1.22f, 0f), new Vector3(0.3f, 0.05f, 9f), new Color(0.15f, 0.15f, 0.15f));
        foreach (float s in new[] { -1f, 1f }) mb.Box(new Vector3(s * 0.8f, -1.0f, 0f), new Vector3(0.1f, 0.1f, 2.8f), new Color(0.2f, 0.2f, 0.2f));
        var heli = ctx.AddMeshObject("Helicopter", parent, mb.ToMesh("Helicopter"), ctx.VertexColoured);
        heli.AddComponent<HeliFollow>().Enemycar = car;
        heli.AddComponent<EnemyMovement>();
        return heli;
    }
}
