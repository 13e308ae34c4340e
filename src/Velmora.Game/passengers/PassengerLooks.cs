using Velmora.Game.World;

namespace Velmora.Game.Passengers;

/// <summary>
/// The four kinds of passenger as they look, made in code: kind 1 in a suit with a briefcase, kind 2
/// in a long coat with a shoulder bag, kind 3 in a hoodie with a backpack and a cap, kind 4 a taller
/// traveller in a hat pulling a case. Each kind comes in a few colourings and heights, so a crowd
/// is not one figure copied. Meshes are made once per colouring and shared.
/// </summary>
internal sealed class PassengerLooks
{
    public const int Variants = 4;

    private static readonly Color[] Skin = { new(0.96f, 0.8f, 0.66f), new(0.82f, 0.62f, 0.46f), new(0.6f, 0.42f, 0.3f), new(0.9f, 0.72f, 0.58f) };
    private static readonly Color[] Hair = { new(0.15f, 0.1f, 0.07f), new(0.45f, 0.3f, 0.15f), new(0.08f, 0.08f, 0.09f), new(0.75f, 0.65f, 0.4f) };
    private static readonly Color[] Suits = { new(0.14f, 0.17f, 0.26f), new(0.22f, 0.22f, 0.24f), new(0.32f, 0.26f, 0.2f), new(0.12f, 0.12f, 0.13f) };
    private static readonly Color[] Coats = { new(0.7f, 0.16f, 0.18f), new(0.18f, 0.45f, 0.42f), new(0.82f, 0.68f, 0.42f), new(0.42f, 0.26f, 0.5f) };
    private static readonly Color[] Hoodies = { new(0.95f, 0.55f, 0.1f), new(0.2f, 0.55f, 0.85f), new(0.35f, 0.7f, 0.3f), new(0.9f, 0.85f, 0.2f) };
    private static readonly Color[] Jackets = { new(0.55f, 0.5f, 0.38f), new(0.3f, 0.35f, 0.3f), new(0.6f, 0.35f, 0.22f), new(0.45f, 0.47f, 0.52f) };
    private static readonly Color Jeans = new(0.2f, 0.28f, 0.45f);
    private static readonly Color Shoes = new(0.1f, 0.08f, 0.07f);
    private static readonly Color White = new(0.92f, 0.92f, 0.9f);

    /// <summary>Heights of each kind, as a scale of the figure.</summary>
    private static readonly float[] Heights = { 1.0f, 0.93f, 0.96f, 1.05f };

    public sealed class Look
    {
        public Mesh Body, LegL, LegR, ArmL, ArmR;
        public float Height;
    }

    private readonly Look[,] _looks = new Look[4, Variants];

    public Look Of(int kind, int variant)
    {
        int k = Math.Clamp(kind, 1, 4) - 1, v = (variant % Variants + Variants) % Variants;
        return _looks[k, v] ??= Make(k + 1, v);
    }

    // Pivots of the figure (height 1 ≈ 1.75 m): hips 0.92, shoulders 1.42 above the feet.
    public const float HipHeight = 0.92f;
    public const float ShoulderHeight = 1.42f;
    public const float HipSide = 0.1f;
    public const float ShoulderSide = 0.28f;

    private static Look Make(int kind, int v)
    {
        Color skin = Skin[v], hair = Hair[(v + kind) % Hair.Length];
        Color top, legs, sleeve;
        switch (kind)
        {
            case 1: top = Suits[v]; legs = Suits[v]; sleeve = Suits[v]; break;
            case 2: top = Coats[v]; legs = MeshBuilder.Shade(Coats[v], 0.45f); sleeve = Coats[v]; break;
            case 3: top = Hoodies[v]; legs = Jeans; sleeve = Hoodies[v]; break;
            default: top = Jackets[v]; legs = MeshBuilder.Shade(Jackets[v], 0.6f); sleeve = Jackets[v]; break;
        }
        var look = new Look { Height = Heights[kind - 1] * (0.97f + 0.02f * v) };

        var body = new MeshBuilder();
        float waist = 0.86f, chest = 1.46f;
        body.Box(new Vector3(0f, (waist + chest) * 0.5f, 0f), new Vector3(0.44f, chest - waist, 0.24f), top, bottom: true);
        body.Box(new Vector3(0f, 1.51f, 0f), new Vector3(0.1f, 0.08f, 0.1f), skin);
        body.Box(new Vector3(0f, 1.64f, 0.01f), new Vector3(0.2f, 0.22f, 0.21f), skin, bottom: true);
        // Eyes, so a face reads as a face at platform distance.
        body.Box(new Vector3(-0.05f, 1.67f, 0.115f), new Vector3(0.035f, 0.03f, 0.01f), Shoes);
        body.Box(new Vector3(0.05f, 1.67f, 0.115f), new Vector3(0.035f, 0.03f, 0.01f), Shoes);
        switch (kind)
        {
            case 1:
                body.Box(new Vector3(0f, 1.77f, -0.01f), new Vector3(0.22f, 0.06f, 0.23f), hair);
                body.Box(new Vector3(0f, 1.38f, 0.122f), new Vector3(0.12f, 0.14f, 0.01f), White);
                body.Box(new Vector3(0f, 1.3f, 0.126f), new Vector3(0.04f, 0.2f, 0.01f), new Color(0.7f, 0.12f, 0.12f));
                break;
            case 2:
                // The coat runs down over the thighs; hair in a bun; a bag on a strap.
                body.Box(new Vector3(0f, 0.66f, 0f), new Vector3(0.46f, 0.42f, 0.27f), top, bottom: true);
                body.Box(new Vector3(0f, 1.76f, -0.02f), new Vector3(0.23f, 0.08f, 0.24f), hair);
                body.Box(new Vector3(0f, 1.7f, -0.13f), new Vector3(0.12f, 0.12f, 0.08f), hair);
                body.Box(new Vector3(0.27f, 0.95f, 0.02f), new Vector3(0.08f, 0.22f, 0.26f), new Color(0.3f, 0.18f, 0.1f), bottom: true);
                body.Box(new Vector3(0.15f, 1.25f, 0f), Quaternion.Euler(0f, 0f, 35f), new Vector3(0.03f, 0.55f, 0.26f), new Color(0.25f, 0.15f, 0.08f));
                break;
            case 3:
                body.Box(new Vector3(0f, 1.2f, -0.2f), new Vector3(0.34f, 0.42f, 0.16f), MeshBuilder.Shade(Hoodies[(v + 2) % Variants], 0.7f), bottom: true);
                body.Box(new Vector3(0f, 1.77f, 0f), new Vector3(0.23f, 0.07f, 0.23f), new Color(0.85f, 0.15f, 0.15f));
                body.Box(new Vector3(0f, 1.75f, 0.16f), new Vector3(0.22f, 0.025f, 0.12f), new Color(0.85f, 0.15f, 0.15f));
                break;
            default:
                // A hat with a brim.
                body.Box(new Vector3(0f, 1.76f, 0f), new Vector3(0.34f, 0.03f, 0.34f), new Color(0.3f, 0.22f, 0.15f), bottom: true);
                body.Box(new Vector3(0f, 1.83f, 0f), new Vector3(0.21f, 0.13f, 0.21f), new Color(0.3f, 0.22f, 0.15f));
                body.Box(new Vector3(0f, 1.2f, 0.123f), new Vector3(0.04f, 0.5f, 0.01f), MeshBuilder.Shade(top, 0.7f));
                break;
        }
        look.Body = body.ToMesh("PassengerBody" + kind);

        look.LegL = Leg(legs, kind == 3 ? White : Shoes, "PassengerLegL");
        look.LegR = Leg(legs, kind == 3 ? White : Shoes, "PassengerLegR");
        look.ArmL = Arm(sleeve, skin, kind == 4 ? Case.Pulled : Case.None, "PassengerArmL");
        look.ArmR = Arm(sleeve, skin, kind == 1 ? Case.Briefcase : Case.None, "PassengerArmR");
        return look;
    }

    private enum Case { None, Briefcase, Pulled }

    /// <summary>A leg hanging from its hip pivot, with its shoe.</summary>
    private static Mesh Leg(Color trousers, Color shoe, string name)
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0f, -0.42f, 0f), new Vector3(0.16f, 0.84f, 0.18f), trousers, bottom: true);
        mb.Box(new Vector3(0f, -0.88f, 0.04f), new Vector3(0.15f, 0.08f, 0.27f), shoe, bottom: true);
        return mb.ToMesh(name);
    }

    /// <summary>An arm hanging from its shoulder pivot; a briefcase or a case handle in the hand.</summary>
    private static Mesh Arm(Color sleeve, Color skin, Case carried, string name)
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0f, -0.29f, 0f), new Vector3(0.12f, 0.6f, 0.13f), sleeve, bottom: true);
        mb.Box(new Vector3(0f, -0.64f, 0f), new Vector3(0.09f, 0.1f, 0.1f), skin, bottom: true);
        if (carried == Case.Briefcase)
            mb.Box(new Vector3(0.02f, -0.84f, 0f), new Vector3(0.09f, 0.3f, 0.4f), new Color(0.28f, 0.16f, 0.08f), bottom: true);
        else if (carried == Case.Pulled)
        {
            // A wheeled case behind the traveller on its handle.
            mb.Box(new Vector3(0f, -0.62f, -0.22f), Quaternion.Euler(-40f, 0f, 0f), new Vector3(0.03f, 0.03f, 0.5f), new Color(0.2f, 0.2f, 0.22f));
            mb.Box(new Vector3(0f, -0.98f, -0.5f), Quaternion.Euler(-20f, 0f, 0f), new Vector3(0.3f, 0.5f, 0.2f), new Color(0.2f, 0.35f, 0.6f), bottom: true);
        }
        return mb.ToMesh(name);
    }
}
