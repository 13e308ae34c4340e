namespace Velmora.Game.World;

/// <summary>
/// The level's time of day, read from its file: a warm sky is an evening, a near fog a murky day.
/// At the start of the level it turns the rig's directional lights to match: a low orange sun in
/// the evening, a flat, dim light in fog. The lights' colour and angle only; what the play rules
/// switch on and off stays theirs.
/// </summary>
public class TimeOfDay : Behaviour
{
    public bool evening;
    public bool foggy;

    /// <summary>A sky redder than it is blue is the evening sky.</summary>
    public static bool IsEvening(LevelData d) => d.Scenery.Sky.r > d.Scenery.Sky.b + 0.15f;

    /// <summary>Fog that hides the land within a kilometre.</summary>
    public static bool IsFoggy(LevelData d) => d.Fog.End < 1000f;

    public static bool LightsOnIn(LevelData d) => IsEvening(d) || IsFoggy(d);

    public override void Start()
    {
        if (!evening && !foggy) return;
        // Inactive ones too: the play rules switch between the two suns at the stops.
        foreach (var light in FindObjectsOfType<Light>(true))
            if (light.type == LightType.Directional) Tint(light);
    }

    private void Tint(Light light)
    {
        if (evening)
        {
            light.color = new Color(1f, 0.68f, 0.45f);
            light.intensity *= 0.8f;
            var e = light.transform.eulerAngles;
            light.transform.rotation = Quaternion.Euler(18f, e.y, 0f);
        }
        else
        {
            light.color = new Color(0.9f, 0.93f, 0.97f);
            light.intensity *= 0.65f;
        }
    }
}
