/*
 * Builds one deer from its level data and returns its DeerRun, switched off. Build first sets
 * three target points on the ground, since the deer's start position and heading come from the
 * first two. It then makes the body and four pivoted legs, and two clips that turn those legs from
 * code. Last it hands targets, clips and speed to DeerRun and lays a trigger box across the main
 * line.
 */
using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>A deer made of boxes, with a walk and an idle clip, its three points beside and across
/// the line and the train's "Deer" zone that starts it.</summary>
internal static class DeerBuilder
{
    public const string WalkClip = "Walk";
    public const string IdleClip = "Idle";
    private static readonly Color Coat = new(0.55f, 0.36f, 0.2f);
    private static readonly Color Belly = new(0.82f, 0.72f, 0.58f);

    public static DeerRun Build(LevelBuildContext ctx, Transform parent, LevelDeer d)
    {
        var g = ctx.Geometry;
        // Takes p.x as the distance along the main line and p.y as the offset to its right,
        // negative for left. The line's own height is replaced by the ground's, which GroundAt
        // gives as 0 while the context has no Terrain.
        Vector3 Point(Vector2 p)
        {
            Vector3 at = g.Main.PositionAt(p.x) + g.Main.SmoothRightAt(p.x) * p.y;
            at.y = ctx.GroundAt(at.x, at.z);
            return at;
        }
        var go = ctx.AddObject("Deer" + d.Index, parent);
        var targets = new Transform[3];
        for (int k = 0; k < 3; k++)
        {
            // Siblings of the deer, not children, so the targets stay put when it moves.
            targets[k] = ctx.AddObject("DeerTarget" + (k + 1), parent).transform;
            targets[k].position = Point(d.Path[k]);
        }
        go.transform.position = targets[0].position;
        go.transform.rotation = Quaternion.LookRotation(Flat(targets[1].position - targets[0].position), Vector3.up);
        var model = ctx.AddObject("Model", go.transform);
        var body = new MeshBuilder();
        body.Box(new Vector3(0f, 1.05f, 0f), new Vector3(0.45f, 0.5f, 1.2f), Coat, top: Coat);
        body.Box(new Vector3(0f, 0.86f, 0f), new Vector3(0.38f, 0.12f, 1.0f), Belly);
        body.Box(new Vector3(0f, 1.45f, 0.62f), Quaternion.Euler(-35f, 0f, 0f), new Vector3(0.2f, 0.55f, 0.22f), Coat);
        body.Box(new Vector3(0f, 1.75f, 0.82f), new Vector3(0.22f, 0.22f, 0.38f), Coat);
        foreach (float s in new[] { -1f, 1f })
            body.Box(new Vector3(s * 0.16f, 2.0f, 0.72f), Quaternion.Euler(0f, 0f, s * -25f), new Vector3(0.04f, 0.35f, 0.04f), new Color(0.3f, 0.22f, 0.14f));
        ctx.AddMeshObject("DeerBody", model.transform, body.ToMesh("DeerBody"), ctx.VertexColoured);
        var legMesh = new MeshBuilder();
        // The box hangs from y = 0 down to -0.8, so turning the leg object swings it from the hip.
        legMesh.Box(new Vector3(0f, -0.4f, 0f), new Vector3(0.1f, 0.8f, 0.1f), Coat);
        var leg = legMesh.ToMesh("DeerLeg");
        var legs = new Transform[4];
        for (int k = 0; k < 4; k++)
        {
            var pivot = ctx.AddMeshObject("Leg", model.transform, leg, ctx.VertexColoured).transform;
            // Even k is left, odd is right; 0 and 1 are the front pair.
            pivot.localPosition = new Vector3(k % 2 == 0 ? -0.16f : 0.16f, 0.85f, k < 2 ? 0.45f : -0.45f);
            legs[k] = pivot;
        }
        var clips = model.AddComponent<Animation>();
        var walk = new AnimationClip(WalkClip, 0.8f, (_, t) =>
        {
            // One full sine per 0.8 s clip: 28 degrees at 0.2 s, -28 at 0.6 s and 0 at both ends,
            // so a repeat has no jump. Diagonal legs 0 and 3 swing against 1 and 2.
            float swing = MathF.Sin(t / 0.8f * MathF.PI * 2f) * 28f;
            for (int k = 0; k < 4; k++) legs[k].localRotation = Quaternion.Euler((k == 0 || k == 3) ? swing : -swing, 0f, 0f);
        });
        var idle = new AnimationClip(IdleClip, 2f, (_, t) =>
        {
            // Stands the legs upright, which would otherwise keep their last walking angle.
            for (int k = 0; k < 4; k++) legs[k].localRotation = Quaternion.identity;
        });
        clips.AddClip(walk);
        clips.AddClip(idle);
        clips.playAutomatically = false;
        var deer = go.AddComponent<DeerRun>();
        deer.Target1 = targets[0];
        deer.Target2 = targets[1];
        deer.Target3 = targets[2];
        deer.speed = d.Speed;
        deer.Walkcarry = walk;
        deer.IdleAnim = idle;
        deer.model = model.transform;
        deer.enabled = false;

        var zone = ctx.AddObject("DeerZone" + d.Index, parent);
        zone.tag = SceneTags.Deer;
        // Raised by half its height because the box is centred on its object; its bottom then sits
        // at ZoneBase above the line.
        zone.transform.position = g.Main.PositionAt(d.Trigger) + Vector3.up * (LevelGeometry.ZoneBase + LevelGeometry.ZoneHeight * 0.5f);
        zone.transform.rotation = g.Main.RotationAt(d.Trigger);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(LevelGeometry.ZoneWidth, LevelGeometry.ZoneHeight, 4f);
        return deer;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.y = 0f;
        // Points that coincide in plan give no heading, so forward stands in.
        return v.sqrMagnitude > 1e-6f ? v.normalized : Vector3.forward;
    }
}
