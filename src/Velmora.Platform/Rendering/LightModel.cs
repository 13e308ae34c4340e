namespace Velmora.Platform;

/// <summary>
/// The light a scene is shaded with, worked out once a frame: the scene's ambient colour as a
/// sky-to-ground hemisphere at a modest strength, and the sun, all in linear light.
/// </summary>
public readonly struct LightFrame
{
    public readonly Vector3 Sky, Ground, Sun;
    /// <summary>The direction the sun's light travels (from the sun to the ground).</summary>
    public readonly Vector3 Direction;

    public LightFrame(Vector3 sky, Vector3 ground, Vector3 sun, Vector3 direction)
    {
        Sky = sky;
        Ground = ground;
        Sun = sun;
        Direction = direction;
    }
}

/// <summary>
/// How a lit surface is shaded. The scene's ambient colour is data a level or an effect sets (a
/// water tint, a dusty outback); taken at full strength it would paint everything in the shade
/// with it, so it is kept as a tint of a neutral sky light, scaled down, with the sun's bounce off
/// the ground below. Colours are turned to linear light first and back at the end. The renderer's
/// shader does exactly these steps with the values of <see cref="Prepare"/>.
/// </summary>
public static class LightModel
{
    /// <summary>How strong the sky's light is beside a sun of intensity 1.</summary>
    public const float AmbientIntensity = 0.55f;
    /// <summary>How much of the ambient colour's own hue the sky light keeps.</summary>
    public const float AmbientSaturation = 0.35f;
    /// <summary>The ground sends back part of the sky's light...</summary>
    public const float GroundSky = 0.45f;
    /// <summary>...and part of the sun's, by how high the sun stands.</summary>
    public const float GroundSun = 0.15f;
    /// <summary>Display values to linear light and back: a square and a root, near enough to the
    /// screen's curve and cheap in a software-rendered shader.</summary>
    public const float Gamma = 2f;

    /// <summary>The scene's sun: its brightest active directional light, or none.</summary>
    public static Light Sun(RenderWorld render)
    {
        Light sun = null;
        foreach (var l in render.Lights)
            if (l.isActiveAndEnabled && l.type == LightType.Directional && (sun == null || l.intensity > sun.intensity)) sun = l;
        return sun;
    }

    /// <summary>The light of the scene as it stands: its ambient colour and its sun.</summary>
    public static LightFrame Prepare(RenderWorld render, Light sun)
    {
        var ambient = render.Settings.ambientLight;
        return sun == null
            ? Prepare(ambient, Vector3.down, Color.black, 0f)
            : Prepare(ambient, sun.transform.forward, sun.color, sun.intensity);
    }

    public static LightFrame Prepare(Color ambient, Vector3 sunDirection, Color sunColor, float sunIntensity)
    {
        var dir = sunDirection.sqrMagnitude > 1e-8f ? sunDirection.normalized : Vector3.down;
        var a = Linear(ambient);
        float lum = 0.2126f * a.x + 0.7152f * a.y + 0.0722f * a.z;
        var grey = new Vector3(lum, lum, lum);
        var sky = (grey + (a - grey) * AmbientSaturation) * AmbientIntensity;
        var sun = Linear(sunColor) * MathF.Max(0f, sunIntensity);
        float height = MathF.Max(0f, -dir.y);
        var ground = sky * GroundSky + sun * (GroundSun * height);
        return new LightFrame(sky, ground, sun, dir);
    }

    /// <summary>The colour a surface of <paramref name="albedo"/> shows, facing <paramref name="normal"/>;
    /// <paramref name="sunlit"/> is 1 in the open and 0 in a shadow.</summary>
    public static Color Shade(in LightFrame frame, Color albedo, Vector3 normal, float sunlit = 1f)
    {
        var n = normal.sqrMagnitude > 1e-8f ? normal.normalized : Vector3.up;
        var lin = Linear(albedo);
        float up = n.y * 0.5f + 0.5f;
        var ambient = frame.Ground + (frame.Sky - frame.Ground) * up;
        float sun = MathF.Max(Vector3.Dot(n, -frame.Direction), 0f) * Mathf.Clamp01(sunlit);
        var light = ambient + frame.Sun * sun;
        return new Color(Display(lin.x * light.x), Display(lin.y * light.y), Display(lin.z * light.z), albedo.a);
    }

    public static Vector3 Linear(Color c)
    {
        float r = Mathf.Clamp01(c.r), g = Mathf.Clamp01(c.g), b = Mathf.Clamp01(c.b);
        return new Vector3(r * r, g * g, b * b);
    }

    public static float Display(float linear) => MathF.Sqrt(Mathf.Clamp01(linear));
}
