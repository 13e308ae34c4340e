/*
 * Builds one passenger as a chain of objects: a root with the trigger, animator and
 * PassengerFigure, below it a scaled "Figure", then "Hips" carrying the body and four limbs.
 * Lowering the hips therefore moves every drawn part, while each limb turns on its own pivot. The
 * walking behaviour, tag and position are left to the caller.
 */
using Velmora.Game.World;

namespace Velmora.Game.Passengers;

/// <summary>Makes a passenger's object: its figure in five drawn parts on their pivots, an animator
/// that poses them, and the small trigger that waypoint volumes see.</summary>
internal static class PassengerFigures
{
    public static GameObject Make(BuildParts ctx, PassengerLooks looks, Transform parent, int kind, int variant, string name, bool hideWhenSeated)
    {
        var look = looks.Of(kind, variant);
        var root = ctx.AddObject(name, parent);
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.2f, 0.2f, 0.2f);
        box.center = new Vector3(0f, 0.15f, 0f);

        var scale = ctx.AddObject("Figure", root.transform);
        // The height scale sits on this child, not on the root, so the trigger keeps its 0.2 size
        // for tall and short passengers alike.
        scale.transform.localScale = new Vector3(look.Height, look.Height, look.Height);
        var hips = ctx.AddObject("Hips", scale.transform).transform;
        var body = ctx.AddMeshObject("Body", hips, look.Body, ctx.VertexColoured);
        Transform Limb(string limb, Mesh mesh, Vector3 pivot)
        {
            var go = ctx.AddMeshObject(limb, hips, mesh, ctx.VertexColoured);
            // PassengerFigure.Drive sets only a limb's rotation, so this position stays the point
            // it swings about.
            go.transform.localPosition = pivot;
            return go.transform;
        }
        var figure = root.AddComponent<PassengerFigure>();
        figure.Hips = hips;
        figure.LegL = Limb("LegL", look.LegL, new Vector3(-PassengerLooks.HipSide, PassengerLooks.HipHeight, 0f));
        figure.LegR = Limb("LegR", look.LegR, new Vector3(PassengerLooks.HipSide, PassengerLooks.HipHeight, 0f));
        figure.ArmL = Limb("ArmL", look.ArmL, new Vector3(-PassengerLooks.ShoulderSide, PassengerLooks.ShoulderHeight, 0f));
        figure.ArmR = Limb("ArmR", look.ArmR, new Vector3(PassengerLooks.ShoulderSide, PassengerLooks.ShoulderHeight, 0f));
        // Drive switches these renderers together to hide a seated passenger and does not check
        // entries for null, so each part needs a MeshRenderer.
        figure.Parts = new[]
        {
            body.GetComponent<MeshRenderer>(), figure.LegL.GetComponent<MeshRenderer>(), figure.LegR.GetComponent<MeshRenderer>(),
            figure.ArmL.GetComponent<MeshRenderer>(), figure.ArmR.GetComponent<MeshRenderer>(),
        };
        figure.hideWhenSeated = hideWhenSeated;
        var anim = root.AddComponent<Animator>();
        anim.Driver = figure.Drive;
        return root;
    }
}
