using Velmora.Game.Progress;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Play;

/// <summary>
/// The driving aids over the head-up display: the speed limit in force and the next one ahead, a
/// stop gauge on the approach to a station (the train's front against the stop zone and where the
/// brake would stop it from the speed now), the stop's precision on arrival, a word on what to do
/// when the train stands past a stop zone or waits at a junction, and a countdown to the doors at
/// an intermediate station. It only reads the level's state and changes no rule; with the setting
/// off it hides itself and leaves the display as it was.
/// </summary>
public class DrivingAids : Behaviour
{
    public GameMaster GameMasterScript;
    public LevelRoute Route;
    /// <summary>The read-outs frame: the limit line and the gauge show with it.</summary>
    public GameObject HudFrame;
    public GameObject DoorBtnsPanel;

    public GameObject LimitBox;
    public Text LimitCaption;
    public Text LimitValue;
    public Text LimitDistance;
    public Image LimitBack;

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

    public GameObject ScoreBanner;
    public Text ScoreText;
    public GameObject OvershootPanel;
    public Button OvershootRestart;
    public GameObject JunctionHelp;
    public Text JunctionText;
    public GameObject DoorCountdown;
    public Text DoorCountdownText;

    /// <summary>The speed-limit and track-busy warnings: with the aids each gets a sign of its own.</summary>
    public GameObject SpeedLimitWarning, TrackBusyWarning;
    public Image LeftArrow, RightArrow;
    public Sprite LeftArrowOutline, RightArrowOutline;
    /// <summary>The lever's notch numbers, 1 to 5; the notch the lever stands in is marked.</summary>
    public Text[] NotchMarks = Array.Empty<Text>();
    public Scrollbar Lever;

    /// <summary>The gauge shows once the front is this close to a stop zone (scene units).</summary>
    public const float ApproachDistance = 320f;
    /// <summary>Seconds a player takes to answer "brake now": the cue comes this much early, up to a
    /// quarter of the zone, so a prompt brake still stops by the middle.</summary>
    public const float ReactionSeconds = 0.3f;
    public const float ScoreSeconds = 5f;
    /// <summary>Scene units of track the gauge's bar spans around the zone.</summary>
    public const float GaugeBefore = 120f, GaugeAfter = 60f;

    public const string BrakeNowCue = "BRAKE NOW";
    public const string BrakingInZoneCue = "BRAKING: STOPS IN ZONE";
    public const string TooLateCue = "TOO LATE: PAST THE ZONE";
    public const string ShortCue = "STOPS SHORT: DRIVE ON";

    /// <summary>The aids speak the game's language (chosen when the level is built).</summary>
    public bool Chinese;

    /// <summary>What a cue reads on screen; the cues themselves stay the English constants.</summary>
    private string Shown(string cue) => !Chinese ? cue
        : ReferenceEquals(cue, BrakeNowCue) ? "立即制动"
        : ReferenceEquals(cue, BrakingInZoneCue) ? "制动中: 停在区内"
        : ReferenceEquals(cue, TooLateCue) ? "太迟: 将越过停车区"
        : ReferenceEquals(cue, ShortCue) ? "停得太早: 继续前进"
        : cue;

    /// <summary>The last stop scored and its text, for a watcher.</summary>
    public float LastStopMetres { get; private set; } = float.NaN;
    public string LastGrade { get; private set; } = "";
    public float SecondsOverLimit => _overSeconds;
    /// <summary>Where the brake would stop the front from the speed now, along the main line.</summary>
    public float PredictedStop { get; private set; }
    public float FrontAlong { get; private set; }
    public int StopIndex => _stop;

    private TrainCollisionScript _rules;
    private SplineController _engine;
    private TrainMove _drive;
    private bool _on;
    private int _stop;
    private bool _atIntermediate;
    private int _scoredStop = -1;
    private float _scoreUntil = -1f;
    private float _overSeconds;
    private float _doorsSince = -1f;
    private int _shownNotch = -1;
    private string _cue;
    private int _limitState = int.MinValue, _limitKm = int.MinValue, _limitMetres = int.MinValue;
    private int _gaugeStart = int.MinValue, _gaugeEnd = int.MinValue, _gaugeBraking = int.MinValue, _doorSeconds = int.MinValue;
    private int _gaugeStationIndex = -1;

    public override void Start()
    {
        _on = DrivingAidPrefs.AidsOn;
        if (GameMasterScript != null)
        {
            _rules = GameMasterScript.TrainCollisionScriptScript;
            _engine = GameMasterScript.TrainEngineController;
        }
        if (Route == null) Route = FindObjectOfType<LevelRoute>();
        _drive = _rules != null ? _rules.GetComponentInParent<TrainMove>() : null;
        AidTexts.Warm();
        HideAll();
        if (!_on)
        {
            gameObject.SetActive(false);
            return;
        }
        if (OvershootRestart != null && GameMasterScript != null) OvershootRestart.onClick.AddListener(GameMasterScript.Restart_Click);
        Sign(SpeedLimitWarning, SpriteShape.Ring);
        Sign(TrackBusyWarning, SpriteShape.Triangle);
        // Unarmed arrows are drawn as outlines, so armed and unarmed differ in shape as well as colour.
        if (_rules != null)
        {
            if (LeftArrowOutline != null) SwapUnarmed(ref _rules.LeftIndicator_red, LeftArrow, LeftArrowOutline);
            if (RightArrowOutline != null) SwapUnarmed(ref _rules.RightIndicator_red, RightArrow, RightArrowOutline);
        }
    }

    /// <summary>A white sign at each end of a warning banner, so two warnings differ by shape as well as colour and words.</summary>
    private static void Sign(GameObject banner, SpriteShape shape)
    {
        if (banner == null) return;
        var width = banner.GetComponent<RectTransform>().sizeDelta.x;
        for (int side = -1; side <= 1; side += 2)
        {
            var go = new GameObject(side < 0 ? "SignLeft" : "SignRight", banner.transform);
            var rt = go.AddComponent<RectTransform>();
            rt.anchoredPosition = new Vector2(side * (width * 0.5f - 32f), 0f);
            rt.sizeDelta = new Vector2(44f, 44f);
            var img = go.AddComponent<Image>();
            img.sprite = Sprite.Solid(go.name, shape);
            img.raycastTarget = false;
        }
    }

    private static void SwapUnarmed(ref Sprite unarmed, Image arrow, Sprite outline)
    {
        outline.tint = unarmed != null ? unarmed.tint : Color.red;
        if (arrow != null && (arrow.sprite == unarmed || arrow.sprite == null)) arrow.sprite = outline;
        unarmed = outline;
    }

    private void HideAll()
    {
        Show(LimitBox, false);
        Show(StopGauge, false);
        Show(ScoreBanner, false);
        Show(OvershootPanel, false);
        Show(JunctionHelp, false);
        Show(DoorCountdown, false);
    }

    public override void Update()
    {
        if (!_on || _rules == null || _engine == null || Route == null) return;
        var gm = GameMasterScript;
        bool covered = Shown(gm.PausePanel) || Shown(gm.MissionFailed) || Shown(gm.MissionComplete);
        bool driving = Shown(HudFrame) && !covered;

        float v = _engine.speed;
        float centre = Route.TrainStart + _engine.Travelled;
        float front = centre + LevelGeometry.EngineLength * 0.5f;
        float half = LevelGeometry.TriggerLength * 0.5f;
        FrontAlong = front;
        PredictedStop = front + StoppingDistance(v);

        TrackStops();
        Limits(centre, half, v, driving);
        Gauge(front, centre, half, v, driving);
        Score(front);
        Junction(driving);
        Doors(covered);
        Arrows();
        Notches();
        if (ScoreBanner != null && _scoreUntil >= 0f && Time.time >= _scoreUntil)
        {
            Show(ScoreBanner, false);
            _scoreUntil = -1f;
        }
        if (covered) Show(ScoreBanner, false);
    }

    /// <summary>The intermediate stop is done once its doors have closed again.</summary>
    private void TrackStops()
    {
        if (_rules.TrainStopBoolMulti) _atIntermediate = true;
        else if (_atIntermediate)
        {
            _atIntermediate = false;
            _stop++;
        }
    }

    private bool HasStop => _stop < Route.StopFrom.Length;
    private bool StandsAtStop => _rules.TrainStopBoolMulti || _rules.TrainStopBool;

    // ------------------------------------------------------------------ speed limits

    private void Limits(float centre, float half, float v, bool driving)
    {
        int inForce = -1, next = -1;
        float nextAt = float.PositiveInfinity;
        for (int k = 0; k < Route.LimitKmh.Length; k++)
        {
            float from = Route.LimitFrom[k], to = Route.LimitTo[k];
            if (centre + half >= from && centre - half <= to)
            {
                if (inForce < 0 || Route.LimitKmh[k] < Route.LimitKmh[inForce]) inForce = k;
            }
            else if (from > centre + half && from < nextAt)
            {
                next = k;
                nextAt = from;
            }
        }
        float kmh = TrainThrottle.ToKmh(v);
        bool over = inForce >= 0 && kmh > Route.LimitKmh[inForce] + 0.5f;
        if (over) _overSeconds += Time.deltaTime;

        Show(LimitBox, driving && (inForce >= 0 || next >= 0));
        if (LimitBox == null || !driving) return;
        int state = inForce >= 0 ? (over ? 2 : 1) : 0;
        int limit = inForce >= 0 ? Route.LimitKmh[inForce] : next >= 0 ? Route.LimitKmh[next] : 0;
        int metres = inForce >= 0 || next < 0 ? -1 : AidTexts.Round(TrainThrottle.MetresPerUnit * (nextAt - centre - half));
        if (state != _limitState)
        {
            _limitState = state;
            LimitCaption.text = Chinese
                ? state == 2 ? "超速!" : state == 1 ? "限速中" : "下一限速"
                : state == 2 ? "OVER THE LIMIT!" : state == 1 ? "LIMIT IN FORCE" : "NEXT LIMIT";
            if (LimitBack != null) LimitBack.color = state == 2 ? AidColors.Warning : state == 1 ? AidColors.Notice : AidColors.Back;
        }
        if (limit != _limitKm)
        {
            _limitKm = limit;
            LimitValue.text = AidTexts.Kmh(limit, Chinese);
        }
        if (metres != _limitMetres)
        {
            _limitMetres = metres;
            LimitDistance.text = metres < 0 ? "" : AidTexts.InMetres(metres, Chinese);
        }
    }

    // ------------------------------------------------------------------ stop gauge and overshoot

    private void Gauge(float front, float centre, float half, float v, bool driving)
    {
        bool standing = v <= 0f;
        bool hasStop = HasStop;
        float from = hasStop ? Route.StopFrom[_stop] : 0f, to = hasStop ? Route.StopTo[_stop] : 0f;
        float fail = hasStop ? Route.StopFailFrom[_stop] : 0f;

        // Past the zone (the train's trigger clear of it) and short of the failing zone: the rules
        // neither stop nor fail the train there, so say so and offer the way out.
        bool overshot = hasStop && standing && !StandsAtStop && !_rules.MissionFailedBool
                        && centre - half > to && centre + half < fail;
        Show(OvershootPanel, overshot && !Shown(GameMasterScript.MissionFailed) && !Shown(GameMasterScript.PausePanel));

        bool shown = driving && hasStop && !StandsAtStop && !overshot
                     && front >= from - ApproachDistance && centre - half <= MathF.Min(fail, to + GaugeAfter);
        Show(StopGauge, shown);
        if (!shown || StopGauge == null) return;

        if (_gaugeStationIndex != _stop)
        {
            _gaugeStationIndex = _stop;
            GaugeStation.text = Route.StopStation[_stop];
            float span = GaugeBefore + (to - from) + GaugeAfter;
            Place(GaugeZone, GaugeBefore, to - from, span);
            bool hasFail = float.IsFinite(fail) && fail < to + GaugeAfter;
            GaugeFail.gameObject.SetActive(hasFail);
            if (hasFail) Place(GaugeFail, GaugeBefore + (fail - from), MathF.Min(GaugeAfter - (fail - to), 12f), span);
        }
        float width = GaugeBar.sizeDelta.x, spanAll = GaugeBefore + (to - from) + GaugeAfter;
        Mark(GaugeFront, front - (from - GaugeBefore), spanAll, width);
        Mark(GaugeStop, PredictedStop - (from - GaugeBefore), spanAll, width);

        SetMetres(GaugeToStart, ref _gaugeStart, from - front);
        SetMetres(GaugeToEnd, ref _gaugeEnd, to - front);
        SetMetres(GaugeBraking, ref _gaugeBraking, PredictedStop - front);

        string cue = CueFor(front, v, from, to, _drive != null && _drive.ApplyBrakesBool);
        if (!ReferenceEquals(cue, _cue))
        {
            _cue = cue;
            GaugeCue.text = Shown(cue);
            if (GaugeStopImage != null)
                GaugeStopImage.color = ReferenceEquals(cue, TooLateCue) ? AidColors.Warning : ReferenceEquals(cue, "") ? Color.white : AidColors.Go;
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
        text.text = AidTexts.Metres(metres, Chinese);
    }

    // ------------------------------------------------------------------ precision score

    private void Score(float front)
    {
        if (!StandsAtStop || _scoredStop >= _stop || !HasStop) return;
        _scoredStop = _stop;
        float middle = (Route.StopFrom[_stop] + Route.StopTo[_stop]) * 0.5f;
        float metres = MathF.Abs(front - middle) * TrainThrottle.MetresPerUnit;
        var record = new StopRecord((int)MathF.Round(metres * 100f), (int)MathF.Floor(_overSeconds));
        LastStopMetres = record.Metres;
        LastGrade = StopRecord.Grade(record.Metres);
        int level = GameMasterScript.Level;
        string station = Route.StopStation[_stop];
        bool best = DrivingAidPrefs.RecordStop(level, station, record);
        if (ScoreText != null)
        {
            // Once per stop, so building the text here is no per-frame cost.
            ScoreText.text = Chinese
                ? string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{StopRecord.GradeZh(LastGrade)}  距标记 {record.Metres:0.0} 米{(best ? "  新纪录" : "")}")
                : string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{LastGrade}  {record.Metres:0.0} m from the mark{(best ? "  NEW BEST" : "")}");
            Show(ScoreBanner, true);
            _scoreUntil = Time.time + ScoreSeconds;
        }
    }

    // ------------------------------------------------------------------ junction wait and doors

    private void Junction(bool driving)
    {
        bool left = _rules.TrackChangeLefttBool, right = _rules.TrackChangeRightBool;
        bool waiting = Time.timeScale == 0f && (left || right) && driving;
        Show(JunctionHelp, waiting);
        if (!waiting || JunctionText == null) return;
        bool wrongWay = LeadsWrongWay(_rules.i - 1);
        // The armed side's button switches the points; the other side's only lets the train go on.
        string text = left
            ? wrongWay ? SwitchLeftText : GoOnRightText
            : wrongWay ? SwitchRightText : GoOnLeftText;
        if (Chinese) text = ReferenceEquals(text, SwitchLeftText) ? "道岔: 向左切换 - 按左箭头按钮"
            : ReferenceEquals(text, SwitchRightText) ? "道岔: 向右切换 - 按右箭头按钮"
            : ReferenceEquals(text, GoOnRightText) ? "道岔已就位 - 按右箭头按钮继续"
            : "道岔已就位 - 按左箭头按钮继续";
        if (!ReferenceEquals(JunctionText.text, text)) JunctionText.text = text;
    }

    public const string SwitchLeftText = "JUNCTION: switch LEFT - press the left arrow button (A or Left key)";
    public const string SwitchRightText = "JUNCTION: switch RIGHT - press the right arrow button (D or Right key)";
    public const string GoOnRightText = "JUNCTION: points are set - press the right arrow button (D or Right key) to go on";
    public const string GoOnLeftText = "JUNCTION: points are set - press the left arrow button (A or Left key) to go on";

    private bool LeadsWrongWay(int index)
    {
        var junctions = GameMasterScript.TrackChangeObject;
        if (index < 0 || index >= junctions.Length || junctions[index] == null) return false;
        var points = junctions[index].GetComponent<JunctionSwitch>();
        if (points == null) return false;
        int right = index < Route.RightWayBranch.Length ? Route.RightWayBranch[index] : 0;
        return points.selectedIndex != right;
    }

    private void Doors(bool covered)
    {
        bool waiting = _rules.TrainStopBoolMulti && GameMasterScript.IsInvoking(nameof(GameMaster.TrainMoveAgain)) && !covered;
        if (!waiting)
        {
            _doorsSince = -1f;
            Show(DoorCountdown, false);
            return;
        }
        if (_doorsSince < 0f) _doorsSince = Time.time;
        int left = (int)MathF.Ceiling(GameMaster.TrainMoveAgainDelay - (Time.time - _doorsSince));
        Show(DoorCountdown, true);
        if (left == _doorSeconds || DoorCountdownText == null) return;
        _doorSeconds = left;
        DoorCountdownText.text = AidTexts.DoorsIn(left, Chinese);
    }

    // ------------------------------------------------------------------ cues that need no colour

    private void Arrows()
    {
        float pulse = 1f + 0.14f * MathF.Sin(Time.unscaledTime * 7f);
        Pulse(LeftArrow, _rules.TrackChangeLefttBool, pulse);
        Pulse(RightArrow, _rules.TrackChangeRightBool, pulse);
    }

    private static void Pulse(Image arrow, bool armed, float pulse)
    {
        if (arrow == null) return;
        float s = armed ? pulse : 1f;
        var t = arrow.transform;
        if (t.localScale.x != s) t.localScale = new Vector3(s, s, 1f);
    }

    private void Notches()
    {
        if (Lever == null || NotchMarks.Length == 0) return;
        int notch = TrainThrottle.LeverNotch(Lever.value);
        if (notch == _shownNotch) return;
        for (int n = 1; n <= NotchMarks.Length; n++)
        {
            var mark = NotchMarks[n - 1];
            if (mark == null) continue;
            bool here = n == notch;
            mark.text = AidTexts.Notch(n, here);
            mark.fontStyle = here ? FontStyle.Bold : FontStyle.Normal;
        }
        _shownNotch = notch;
    }

    private static bool Shown(GameObject go) => go != null && go.activeInHierarchy;

    private static void Show(GameObject go, bool shown)
    {
        if (go != null && go.activeSelf != shown) go.SetActive(shown);
    }
}

/// <summary>The aids' colours (the cues never rely on them alone).</summary>
internal static class AidColors
{
    public static readonly Color Back = new(0.05f, 0.08f, 0.12f, 0.8f);
    public static readonly Color Notice = new(0.85f, 0.55f, 0.05f, 0.92f);
    public static readonly Color Warning = new(0.75f, 0.12f, 0.08f, 0.95f);
    public static readonly Color Go = new(0.2f, 0.85f, 0.45f, 1f);
}

/// <summary>Every text the aids show while driving, made once, so that driving allocates nothing.</summary>
internal static class AidTexts
{
    const int MaxMetres = 20000, MinMetres = -2000;
    static string[] _metres, _inMetres, _kmh, _doors, _metresZh, _inMetresZh, _kmhZh, _doorsZh;
    static readonly string[] NotchPlain = { "", "1", "2", "3", "4", "5" };
    static readonly string[] NotchHere = { "", ">1", ">2", ">3", ">4", ">5" };

    public static void Warm()
    {
        if (_metres != null) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        _metres = new string[MaxMetres - MinMetres + 1];
        _inMetres = new string[MaxMetres + 1];
        _metresZh = new string[MaxMetres - MinMetres + 1];
        _inMetresZh = new string[MaxMetres + 1];
        for (int m = MinMetres; m <= MaxMetres; m++)
        {
            if (!IsShown(m)) continue;
            _metres[m - MinMetres] = m.ToString(inv) + " m";
            _metresZh[m - MinMetres] = m.ToString(inv) + " 米";
            if (m >= 0) _inMetres[m] = "in " + m.ToString(inv) + " m";
            if (m >= 0) _inMetresZh[m] = m.ToString(inv) + " 米后";
        }
        _kmh = new string[400];
        _kmhZh = new string[400];
        for (int k = 0; k < _kmh.Length; k++) _kmh[k] = k.ToString(inv) + " km/h";
        for (int k = 0; k < _kmhZh.Length; k++) _kmhZh[k] = k.ToString(inv) + " 公里/时";
        _doors = new string[100];
        _doorsZh = new string[100];
        for (int s = 0; s < _doors.Length; s++) _doors[s] = "Doors can close in " + s.ToString(inv) + " s";
        for (int s = 0; s < _doorsZh.Length; s++) _doorsZh[s] = s.ToString(inv) + " 秒后可关门";
    }

    /// <summary>Whole metres near, tens of metres beyond 100 m: a steady read-out on the approach.</summary>
    public static int Round(float metres)
    {
        if (!float.IsFinite(metres)) return 0;
        int m = (int)MathF.Round(metres);
        if (m > 100 || m < -100) m = (int)MathF.Round(metres / 10f) * 10;
        return Math.Clamp(m, MinMetres, MaxMetres);
    }

    static bool IsShown(int m) => (m >= -100 && m <= 100) || m % 10 == 0;

    public static string Metres(int m, bool zh = false) { Warm(); return (zh ? _metresZh : _metres)[Math.Clamp(m, MinMetres, MaxMetres) - MinMetres] ?? ""; }
    public static string InMetres(int m, bool zh = false) { Warm(); return (zh ? _inMetresZh : _inMetres)[Math.Clamp(m, 0, MaxMetres)] ?? ""; }
    public static string Kmh(int k, bool zh = false) { Warm(); return (zh ? _kmhZh : _kmh)[Math.Clamp(k, 0, _kmh.Length - 1)]; }
    public static string DoorsIn(int s, bool zh = false) { Warm(); return (zh ? _doorsZh : _doors)[Math.Clamp(s, 0, _doors.Length - 1)]; }
    public static string Notch(int n, bool here) => here ? NotchHere[n] : NotchPlain[n];
}
