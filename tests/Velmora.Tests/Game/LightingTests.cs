/*
 * Checks the shading arithmetic of LightModel under the light a player drives in. DrivingLight
 * boots level 1, switches on the water ambient and returns a LightFrame; the tests then pass that
 * frame, a colour, a surface normal and a sunlit share to LightModel.Shade and judge the result.
 * Hsv and HueApart put figures on tint, so a coloured cast shows up as saturation or a shifted
 * hue.
 */
using Velmora.Game;
using Velmora.Game.Play;

namespace Velmora.Tests.Game;

public class LightingTests
{
    /// <summary>
    /// Hue is in degrees from 0 up to 360. For the yellow 250, 204, 21 the spread is 229, so
    /// saturation is 229 / 250 = 0.92 and hue is 183 / 229 × 60, about 48.
    /// </summary>
    private static (float hue, float saturation) Hsv(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float d = max - min;
        float sat = max > 0f ? d / max : 0f;
        if (d <= 1e-6f) return (0f, sat);
        float h = max == c.r ? (c.g - c.b) / d % 6f : max == c.g ? (c.b - c.r) / d + 2f : (c.r - c.g) / d + 4f;
        // A red with more blue than green gives a negative hue, such as -30, which the added 360
        // turns into 330.
        return ((h * 60f + 360f) % 360f, sat);
    }

    /// <summary>
    /// Hue is a circle: 350 and 10 are 20 apart, not 340.
    /// </summary>
    private static float HueApart(float a, float b) => MathF.Min(MathF.Abs(a - b), 360f - MathF.Abs(a - b));

    /// <summary>Level 1 after its intro: the environment effect's cyan ambient and the day sun, as the renderer takes them.</summary>
    private static LightFrame DrivingLight()
    {
        var options = new GameOptions { Level = 1, NoAds = true };
        using var host = GameBoot.CreateHeadless(options, new MemoryStore());
        host.Boot(GameBoot.FirstScene(options));
        host.RunUntil(() => GameMaster._instance != null, 5f, "the level's GameMaster");
        GameMaster._instance.waterEffectOn();
        Assert.True(Color.TryParseHtml(GameMaster.WaterAmbient, out var water));
        Assert.Equal(water, RenderSettings.ambientLight);
        var render = host.Engine.Render;
        var sun = LightModel.Sun(render);
        Assert.NotNull(sun);
        return LightModel.Prepare(render, sun);
    }

    public static TheoryData<string, float, float, float> ShadedSides => new()
    {
        // Straight away from the sun, a side wall in the shade, a roof, the underside.
        { "away", 0f, 0f, 0f },
        { "side", 1f, 0f, 0f },
        { "roof", 0f, 1f, 0f },
        { "under", 0f, -1f, 0f },
    };

    [Theory]
    [MemberData(nameof(ShadedSides))]
    public void Under_the_driving_light_white_stays_unsaturated_and_yellow_keeps_its_hue(string side, float x, float y, float z)
    {
        var light = DrivingLight();
        // Direction is the way the light travels, so a normal equal to it faces away from the sun.
        // Only the roof and underside rows use their x, y and z.
        var normal = side == "away" ? light.Direction : new Vector3(x, y, z);
        // A side wall: horizontal and turned from the sun.
        if (side == "side") normal = new Vector3(light.Direction.x, 0f, light.Direction.z).normalized;
        foreach (float sunlit in new[] { 1f, 0f })
        {
            var white = LightModel.Shade(light, Color.white, normal, sunlit);
            Assert.True(Hsv(white).saturation < 0.25f, $"{side}: white came out {white}");
            // Black has a saturation of 0 and would pass the check above, so brightness is checked
            // too.
            Assert.True(white.r > 0.3f, $"{side}: white came out nearly black, {white}");

            var yellow = Color.Rgb(250, 204, 21);
            var shaded = LightModel.Shade(light, yellow, normal, sunlit);
            Assert.True(HueApart(Hsv(shaded).hue, Hsv(yellow).hue) <= 15f, $"{side}: yellow came out {shaded}");
        }
    }

    [Fact]
    public void The_sun_outshines_the_sky_and_a_shadow_takes_only_the_sun_away()
    {
        var light = DrivingLight();
        var grey = new Color(0.5f, 0.5f, 0.5f);
        var toSun = -light.Direction;
        var lit = LightModel.Shade(light, grey, toSun, 1f);
        var shadowed = LightModel.Shade(light, grey, toSun, 0f);
        var away = LightModel.Shade(light, grey, light.Direction, 1f);
        Assert.True(lit.r > shadowed.r + 0.15f, $"sunlit {lit} against shadowed {shadowed}");
        Assert.True(shadowed.r > 0.15f, "the shade keeps the sky's light");
        // Facing away from the sun a shadow changes nothing.
        Assert.Equal(away, LightModel.Shade(light, grey, light.Direction, 0f));
    }
}
