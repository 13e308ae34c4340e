using Velmora.Game.Frontend;
using Velmora.Game.Progress;
using Velmora.Game.Train;
using static Velmora.Game.Play.DrivingAids;

namespace Velmora.Game.Play;

/// <summary>The stop gauge on the approach to a station: the train's front against the stop zone,
/// where the brake would stop it from the speed now, and a word on when to brake.</summary>
public class StopGaugeAid : DrivingAid
{
    public GameObject StopGauge;
    public Text GaugeStation;
    public Text GaugeToStart;
    public Text GaugeToEnd;
    public Text GaugeBraking;
    public Text GaugeCue;
    public RectTransform GaugeBar;
    public RectTransform GaugeZone;
    public RectTransform GaugeFail;
    public RectTransform GaugeFront;
    public RectTransform GaugeStop;
    public Image GaugeStopImage;

    /// <summary>The gauge shows once the front is this close to a stop zone (scene units).</summary>
    public const float ApproachDistance = 320f;
    /// <summary>Seconds a player takes to answer "brake now": the cue comes this much early, up to a
    /// quarter of the zone, so a prompt brake still stops by the middle.</summary>
    public const float ReactionSeconds = 0.3f;
    /// <summary>Scene units of track the gauge's bar spans around the zone.</summary>
    public const float GaugeBefore = 120f, GaugeAfter = 60f;

    /// <summary>The gauge's words, as text keys; no word is "".</summary>
    public const string BrakeNowCue = "aids.cue.brake_now";
    public const string BrakingInZoneCue = "aids.cue.braking_in_zone";
    public const string TooLateCue = "aids.cue.too_late";
    public const string ShortCue = "aids.cue.short";

    private string _cue;
    private int _gaugeStart = int.MinValue, _gaugeEnd = int.MinValue, _gaugeBraking = int.MinValue;
    private int _gaugeStationIndex = -1;

    /// <summary>What a cue reads on screen.</summary>
    private string Shown(string cue) => cue.Length == 0 ? cue : TextCatalogue.Get(cue, Aids.Language);

    public override void Start() => Show(StopGauge, false);

    public override void Update()
    {
        if (!Aids.Ready) return;
        var route = Aids.Route;
        int stop = Aids.StopIndex;
        float front = Aids.FrontAlong;
        bool hasStop = Aids.HasStop;
        float from = hasStop ? route.StopFrom[stop] : 0f, to = hasStop ? route.StopTo[stop] : 0f;
        float fail = hasStop ? route.StopFailFrom[stop] : 0f;

        bool shown = Aids.Driving && hasStop && !Aids.StandsAtStop && !Aids.Overshot
                     && front >= from - ApproachDistance && Aids.Centre - Aids.Half <= MathF.Min(fail, to + GaugeAfter);
        Show(StopGauge, shown);
        if (!shown || StopGauge == null) return;

        if (_gaugeStationIndex != stop)
        {
            _gaugeStationIndex = stop;
            GaugeStation.text = route.StopStation[stop];
            float span = GaugeBefore + (to - from) + GaugeAfter;
            Place(GaugeZone, GaugeBefore, to - from, span);
            bool hasFail = float.IsFinite(fail) && fail < to + GaugeAfter;
            GaugeFail.gameObject.SetActive(hasFail);
            if (hasFail) Place(GaugeFail, GaugeBefore + (fail - from), MathF.Min(GaugeAfter - (fail - to), 12f), span);
        }
        float width = GaugeBar.sizeDelta.x, spanAll = GaugeBefore + (to - from) + GaugeAfter;
        float predicted = Aids.PredictedStop;
        Mark(GaugeFront, front - (from - GaugeBefore), spanAll, width);
        Mark(GaugeStop, predicted - (from - GaugeBefore), spanAll, width);

        SetMetres(GaugeToStart, ref _gaugeStart, from - front);
        SetMetres(GaugeToEnd, ref _gaugeEnd, to - front);
        SetMetres(GaugeBraking, ref _gaugeBraking, predicted - front);

        string cue = CueFor(front, Aids.Speed, from, to, Aids.Drive != null && Aids.Drive.ApplyBrakesBool);
        if (!ReferenceEquals(cue, _cue))
        {
            _cue = cue;
            GaugeCue.text = Shown(cue);
            if (GaugeStopImage != null)
                GaugeStopImage.color = ReferenceEquals(cue, TooLateCue) ? Theme.Hud.AidWarning : ReferenceEquals(cue, "") ? Color.white : Theme.Hud.Go;
        }
    }

    /// <summary>Physics steps of travel the drive adds to the brake's own distance: the press acts
    /// from the next frame, and the train moves a step before each slowing.</summary>
    public const float BrakeLagSteps = 2f;

    /// <summary>How far the train runs from a speed when the brake is pressed now.</summary>
    public static float StoppingDistance(float speed)
    {
        float v = MathF.Max(speed, 0f);
        return TrainThrottle.BrakingDistance(v) + v * Time.fixedDeltaTime * BrakeLagSteps;
    }

    /// <summary>The gauge's word: brake now while the brake would stop the front inside the zone (from
    /// a little before its middle to its end); too late once it would run past.</summary>
    public static string CueFor(float front, float speed, float zoneFrom, float zoneTo, bool braking)
    {
        float stop = front + StoppingDistance(speed);
        if (stop > zoneTo) return TooLateCue;
        if (braking) return stop >= zoneFrom ? BrakingInZoneCue : speed > 0f ? ShortCue : "";
        return stop >= BrakeNowFrom(speed, zoneFrom, zoneTo) ? BrakeNowCue : "";
    }

    /// <summary>Where along the line the brake's stopping point has to reach for "brake now".</summary>
    public static float BrakeNowFrom(float speed, float zoneFrom, float zoneTo)
    {
        float middle = (zoneFrom + zoneTo) * 0.5f;
        return middle - MathF.Min(MathF.Max(speed, 0f) * ReactionSeconds, (zoneTo - zoneFrom) * 0.25f);
    }

    private static void Place(RectTransform rt, float start, float length, float span)
    {
        float width = rt.transform.parent.gameObject.GetComponent<RectTransform>().sizeDelta.x;
        rt.anchoredPosition = new Vector2(start / span * width - width * 0.5f + length / span * width * 0.5f, 0f);
        rt.sizeDelta = new Vector2(MathF.Max(2f, length / span * width), rt.sizeDelta.y);
    }

    private static void Mark(RectTransform rt, float along, float span, float width)
    {
        float x = Math.Clamp(along / span, 0f, 1f) * width - width * 0.5f;
        rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.y);
    }

    private void SetMetres(Text text, ref int shown, float units)
    {
        int metres = AidTexts.Round(units * TrainThrottle.MetresPerUnit);
        if (metres == shown) return;
        shown = metres;
        text.text = Aids.Texts.Metres(metres);
    }
}
