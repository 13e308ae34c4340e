/*
 * Paints a dusk railway scene by adding interface images under the given parent. Build works from
 * back to front, as later siblings cover earlier ones, so the order of its calls is the depth
 * order. Full-width bands go through Strip and round shapes through Disc; the train's parts hang
 * under one rect, which is returned so that the whole train can be moved at once. Each call adds a
 * new set of objects.
 */
namespace Velmora.Game.Frontend;

/// <summary>The start-up scene's picture, drawn in interface images.</summary>
internal static class StartupBackdrop
{
    internal static readonly Color SkyTop = new(0.03f, 0.05f, 0.14f);
    private static readonly Color SkyMiddle = new(0.24f, 0.16f, 0.36f);
    private static readonly Color Horizon = new(0.98f, 0.56f, 0.3f);
    private static readonly Color FarHills = new(0.33f, 0.2f, 0.36f);
    private static readonly Color NearHills = new(0.14f, 0.1f, 0.2f);
    private static readonly Color Ground = new(0.06f, 0.05f, 0.09f);
    private static readonly Color Silhouette = new(0.06f, 0.05f, 0.09f);
    private static readonly Color LitWindow = new(1f, 0.84f, 0.48f);

    /// <summary>Dusk over the line: sky, stars, sun, hills, the track and a train; returns the train.</summary>
    public static RectTransform Build(Transform parent)
    {
        // Heights here count up from the screen's foot, as Strip takes them. Positions for
        // Ui.Image and Disc count from the middle, hence the 360 subtracted from them below.
        const float horizon = 250f;
        const float rail = 150f;
        const int bands = 36;
        float bandHeight = (Canvas.ReferenceHeight - horizon) / bands;
        for (int i = 0; i < bands; i++)
        {
            // Runs from 0 at the horizon to 1 in the top band, changing colour pair halfway: band
            // 17 (t about 0.49) is nearly SkyMiddle, and band 18 starts towards SkyTop. Each band
            // is one unit taller than its step, so no seam shows.
            float t = i / (float)(bands - 1);
            var c = t < 0.5f ? Color.Lerp(Horizon, SkyMiddle, t / 0.5f) : Color.Lerp(SkyMiddle, SkyTop, (t - 0.5f) / 0.5f);
            Strip(parent, "Sky" + i, horizon + i * bandHeight, bandHeight + 1f, c);
        }

        // Stars in the dark upper sky, placed by a fixed pattern so every start looks the same.
        for (int i = 0; i < 40; i++)
        {
            // The remainders scatter the stars within x -620 to 619 and y 70 to 349; star 0 lands
            // at (-523, 111).
            float x = (i * 379 + 97) % 1240 - 620f;
            float y = 430f + (i * 233 + 41) % 280 - 360f;
            float size = 2f + i % 3;
            var star = Ui.Image(parent, "Star" + i, new Vector2(x, y), new Vector2(size, size), new Color(1f, 0.97f, 0.9f, 0.45f + (i % 4) * 0.15f));
            star.cornerRadius = size / 2f;
            star.raycastTarget = false;
        }

        // Centred 280 above the foot with its top at 370. The far hill at x 450 reaches 335 and is
        // drawn later, so only the sun's upper rim shows.
        var sun = new Vector2(430, horizon + 30 - 360);
        Disc(parent, "SunGlow", sun, 330, new Color(1f, 0.7f, 0.4f, 0.22f));
        Disc(parent, "Sun", sun, 180, new Color(1f, 0.83f, 0.54f));

        // Hills are whole discs set low: far ones crest at 300, 335 or 370 above the foot, near
        // ones at 220 or 265. The embankment and ground, drawn afterwards, hide everything below
        // 150.
        float[] far = { -590, -350, -80, 190, 450, 660 };
        for (int i = 0; i < far.Length; i++)
            Disc(parent, "FarHill" + i, new Vector2(far[i], horizon - 360 - 130), 360 + i % 3 * 70, FarHills);
        float[] near = { -500, -170, 170, 520 };
        for (int i = 0; i < near.Length; i++)
            Disc(parent, "NearHill" + i, new Vector2(near[i], horizon - 360 - 300), 540 + i % 2 * 90, NearHills);

        Strip(parent, "Embankment", rail - 40f, 40f, new Color(0.11f, 0.08f, 0.15f));
        Strip(parent, "Ground", 0f, rail - 40f, Ground);
        Strip(parent, "Rail", rail, 5f, new Color(0.66f, 0.54f, 0.5f));
        for (int i = 0; i < 34; i++)
            Ui.Image(parent, "Sleeper" + i, new Vector2(-660 + i * 40, rail - 4f - 360f), new Vector2(22, 7), new Color(0.22f, 0.16f, 0.18f)).raycastTarget = false;

        // The platform the player stands on, with its yellow safety line.
        Strip(parent, "Platform", 0f, 64f, new Color(0.13f, 0.11f, 0.17f));
        Strip(parent, "PlatformEdge", 60f, 4f, new Color(0.86f, 0.68f, 0.2f));

        // Telegraph poles along the line, one wire across their tops.
        for (int i = 0; i < 7; i++)
        {
            float x = -600 + i * 210;
            Ui.Image(parent, "Pole" + i, new Vector2(x, rail + 60f - 360f), new Vector2(6, 120), Silhouette).raycastTarget = false;
            Ui.Image(parent, "Crossbar" + i, new Vector2(x, rail + 108f - 360f), new Vector2(34, 5), Silhouette).raycastTarget = false;
        }
        Strip(parent, "Wire", rail + 104f, 2f, new Color(0.06f, 0.05f, 0.09f, 0.8f));

        // The engine's underside is 29 below this rect's centre, which puts it at 155, exactly the
        // rail's top. Changing the 34 or the engine's height lifts or sinks the train.
        var train = Ui.Rect(parent, "Train", new Vector2(-200, rail + 34f - 360f), new Vector2(760, 60));
        var loco = Ui.Image(train.transform, "Engine", new Vector2(300, 0), new Vector2(160, 58), Silhouette);
        loco.cornerRadius = 16f;
        Ui.Image(train.transform, "Headlight", new Vector2(376, -6), new Vector2(10, 10), new Color(1f, 0.95f, 0.7f)).cornerRadius = 5f;
        Ui.Image(loco.transform, "CabWindow", new Vector2(40, 10), new Vector2(36, 20), LitWindow).cornerRadius = 3f;
        for (int coach = 0; coach < 3; coach++)
        {
            var body = Ui.Image(train.transform, "Coach" + coach, new Vector2(120 - coach * 180, -2), new Vector2(170, 52), Silhouette);
            body.cornerRadius = 8f;
            for (int w = 0; w < 4; w++)
                Ui.Image(body.transform, "Window" + w, new Vector2(-60 + w * 40, 8), new Vector2(26, 16), LitWindow).cornerRadius = 3f;
        }
        foreach (var img in train.GetComponentsInChildren<Image>(true)) img.raycastTarget = false;
        return train.GetComponent<RectTransform>();
    }

    /// <summary>A full-width band from <paramref name="bottom"/> (reference units above the screen's foot).</summary>
    private static void Strip(Transform parent, string name, float bottom, float height, Color color)
    {
        // Anchored to both bottom corners with zero extra width, the band follows the parent's
        // width; the bottom pivot makes the position its lower edge.
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0f, 0f);
        rt.anchorMax = new Vector2(1f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.anchoredPosition = new Vector2(0f, bottom);
        rt.sizeDelta = new Vector2(0f, height);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = false;
    }

    private static void Disc(Transform parent, string name, Vector2 centre, float diameter, Color color)
    {
        var img = Ui.Image(parent, name, centre, new Vector2(diameter, diameter), color);
        img.sprite = Sprite.Solid(name, SpriteShape.Circle);
        img.cornerRadius = diameter / 2f;
        img.raycastTarget = false;
    }
}
