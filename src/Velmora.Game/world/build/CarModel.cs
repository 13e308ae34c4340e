/*
 * Builds the road cars' meshes from plain boxes, with the wheel as a mesh of its own. SizeOf is
 * the one table of dimensions; Body takes length, width and height from it and places most boxes
 * as fractions of them, so a changed size reshapes the body. Body adds no wheels and does not use
 * wheelbase, wheel radius or mass. Both builders start a fresh MeshBuilder and share no state.
 */
namespace Velmora.Game.World;

/// <summary>The road cars' bodies, made in code: a few shapes in a few colours, and a wheel.</summary>
internal static class CarModel
{
    public enum Shape { Hatchback, Saloon, Van, Lorry }

    /// <summary>
    /// Kept by hand beside the enum: a new shape is missing here until it is added.
    /// </summary>
    public static readonly Shape[] Shapes = { Shape.Hatchback, Shape.Saloon, Shape.Van, Shape.Lorry };

    /// <summary>Size of a shape: length, width, height of the body, wheelbase, wheel radius, mass.</summary>
    public readonly record struct Size(float Length, float Width, float Height, float Wheelbase, float WheelRadius, float Mass);

    /// <summary>
    /// The last arm takes any value not named above, as the default case in Body does, so a new
    /// shape comes out as a lorry until both switches name it.
    /// </summary>
    public static Size SizeOf(Shape s) => s switch
    {
        Shape.Hatchback => new Size(3.9f, 1.75f, 1.45f, 2.45f, 0.32f, 800f),
        Shape.Saloon => new Size(4.7f, 1.8f, 1.42f, 2.8f, 0.34f, 900f),
        Shape.Van => new Size(5.1f, 1.95f, 2.1f, 3.1f, 0.36f, 1100f),
        _ => new Size(7.6f, 2.4f, 3.1f, 4.4f, 0.5f, 1800f),
    };

    private static readonly Color Glass = new(0.16f, 0.2f, 0.26f);
    private static readonly Color Trim = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Lamp = new(1f, 0.95f, 0.7f);
    private static readonly Color Tail = new(0.8f, 0.08f, 0.06f);

    /// <summary>The body, its floor at local height 0 and its middle at the origin, facing +z.</summary>
    public static Mesh Body(Shape s, Color paint)
    {
        var z = SizeOf(s);
        var mb = new MeshBuilder();
        float l = z.Length, w = z.Width, h = z.Height, floor = 0.18f;
        var dark = MeshBuilder.Shade(paint, 0.8f);
        switch (s)
        {
            case Shape.Hatchback:
            case Shape.Saloon:
            {
                float lower = h * 0.5f;
                mb.Box(new Vector3(0f, floor + lower * 0.5f, 0f), new Vector3(w, lower, l), paint);
                // The hatchback's cabin is longer and set further back than the saloon's: at
                // length 3.9 it is 2.145 long, centred at z -0.468.
                float cabin = s == Shape.Hatchback ? l * 0.55f : l * 0.48f;
                float cabinZ = s == Shape.Hatchback ? -l * 0.12f : -l * 0.04f;
                mb.Box(new Vector3(0f, floor + lower + (h - lower) * 0.5f, cabinZ), new Vector3(w * 0.86f, h - lower - floor, cabin), dark);
                mb.Box(new Vector3(0f, floor + lower + (h - lower) * 0.45f, cabinZ + cabin * 0.5f + 0.01f), new Vector3(w * 0.8f, (h - lower) * 0.6f, 0.04f), Glass);
                // A little wider than the cabin (0.87 against 0.86 of the width), so one box shows
                // as windows on both sides.
                mb.Box(new Vector3(0f, floor + lower + (h - lower) * 0.45f, cabinZ), new Vector3(w * 0.87f, (h - lower) * 0.55f, cabin * 0.8f), Glass);
                break;
            }
            case Shape.Van:
                mb.Box(new Vector3(0f, floor + h * 0.5f, -0.2f), new Vector3(w, h - floor, l - 0.4f), paint);
                mb.Box(new Vector3(0f, floor + h * 0.3f, l * 0.5f - 0.25f), new Vector3(w, h * 0.5f, 0.5f), dark);
                // On the 5.1 long van the main box ends at z 2.15 and this pane at 2.18, so the
                // glass stands clear of the paint.
                mb.Box(new Vector3(0f, floor + h * 0.68f, l * 0.5f - 0.39f), new Vector3(w * 0.9f, h * 0.3f, 0.04f), Glass);
                break;
            default:
                float cab = 2.1f;
                mb.Box(new Vector3(0f, floor + h * 0.42f, l * 0.5f - cab * 0.5f), new Vector3(w, h * 0.84f - floor, cab), dark);
                mb.Box(new Vector3(0f, floor + h * 0.62f, l * 0.5f + 0.01f), new Vector3(w * 0.88f, h * 0.3f, 0.04f), Glass);
                // Takes the length left by the cab and a 0.2 gap: of 7.6, the cab spans z 1.7 to
                // 3.8 and this box -3.8 to 1.5.
                mb.Box(new Vector3(0f, floor + 0.45f + (h - 0.45f) * 0.5f, -cab * 0.5f - 0.1f), new Vector3(w, h - 0.45f, l - cab - 0.2f), paint);
                mb.Box(new Vector3(0f, floor + 0.25f, 0f), new Vector3(w * 0.7f, 0.3f, l), Trim);
                break;
        }
        foreach (float side in new[] { -1f, 1f })
        {
            // Centred on the body's end, so half the lamp's depth sticks out.
            mb.Box(new Vector3(side * w * 0.36f, floor + 0.45f, l * 0.5f), new Vector3(0.3f, 0.16f, 0.05f), Lamp);
            mb.Box(new Vector3(side * w * 0.38f, floor + 0.5f, -l * 0.5f), new Vector3(0.26f, 0.16f, 0.05f), Tail);
        }
        mb.Box(new Vector3(0f, floor + 0.2f, l * 0.5f), new Vector3(w * 1.01f, 0.18f, 0.12f), Trim);
        mb.Box(new Vector3(0f, floor + 0.2f, -l * 0.5f), new Vector3(w * 1.01f, 0.18f, 0.12f), Trim);
        return mb.ToMesh("Car_" + s);
    }

    public static Mesh Wheel(float radius)
    {
        var mb = new MeshBuilder();
        // A short cylinder with its axle along x.
        const int sides = 10;
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.PI * 2f / sides, a1 = (k + 1) * MathF.PI * 2f / sides;
            Vector3 p0 = new(0f, MathF.Cos(a0) * radius, MathF.Sin(a0) * radius), p1 = new(0f, MathF.Cos(a1) * radius, MathF.Sin(a1) * radius);
            Vector3 half = new(0.12f, 0f, 0f);
            mb.Quad(p0 - half, p1 - half, p1 + half, p0 + half, Trim);
            // The two hub faces list their rim points in opposite order, so that each faces
            // outwards.
            mb.Tri(-half, p1 - half, p0 - half, new Color(0.55f, 0.55f, 0.56f));
            mb.Tri(half, p0 + half, p1 + half, new Color(0.55f, 0.55f, 0.56f));
        }
        return mb.ToMesh("Wheel");
    }
}
