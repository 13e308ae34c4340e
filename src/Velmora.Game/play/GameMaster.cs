using System.Globalization;
using Velmora.Game.Progress;
using Velmora.Game.Services;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Play;

/// <summary>
/// The level's referee and head-up display. It prepares the train's interface when the level
/// starts, shows speed and distance every physics step, turns the track-change slider into
/// junction switches, and turns the flags of the train's rules into the station stops, the
/// level-complete rewards or the failed panel. It never moves the train itself.
/// This file holds its set-up and read-outs; GameMaster.Stops.cs the station stops and doors,
/// GameMaster.Outcome.cs the outcome, the rewards and the panels.
/// </summary>
public partial class GameMaster : Behaviour
{
    /// <summary>Stored as "CurrentUnlockLevel" at the completing stop (10 stores 0).</summary>
    public int levelNum = 1;
    public GameObject PassangerTrain;
    public GameObject PassangerTrain_BrakeBtn;
    public SplineController TrainEngineController;
    public TrainCollisionScript TrainCollisionScriptScript;
    public Transform TrainObj;
    public GameObject ExitCamera0;
    public GameObject PassangerTrain_Stations;
    public GameObject PassangerTrain_HornBtn;
    public GameObject CargoTrain_BrakeBtn;
    public GameObject CargoTrain_HornBtn;
    public Text KPH;
    public Image FillKPH;
    public Slider DistanceScrolbar;
    /// <summary>0 full left, 1 full right, rest 0.5.</summary>
    public Slider TrackChangeSlider;
    /// <summary>Seconds the released slider takes to travel its full range back.</summary>
    public float speedDelay = 2f;
    /// <summary>The route's junctions in the order the train meets them.</summary>
    public GameObject[] TrackChangeObject = Array.Empty<GameObject>();
    public bool sliderClickBool;
    public float Distance;
    public float DistnaceinKM;
    public AudioSource bgAudioSource;
    public AudioClip Bg_game_play_sound;
    public AudioClip win_Sound;
    public AudioClip fail_sound;
    public Transform TargetObj;
    public Text StationDistance;
    public Animator TrainEngineAnim;
    public Animator TrainBuggy1Anim;
    public Animator TrainBuggy2Anim;
    public Animator TrainBuggy3Anim;
    public Animator TrainBuggy4Anim;
    /// <summary>The driving controls (throttle, brake, horn, junctions, pause).</summary>
    public GameObject RaceBtnPanel;
    public GameObject CloseDoorBtn;
    public GameObject OpenDoorBtn;
    public GameObject congratulations_text;
    public RaceTrainCol RaceTrainColScript;
    public GameObject PassangerEnter;
    public GameObject PassangerExit;
    public GameObject PassangerEnter0;
    public GameObject StaticPassanger0;
    public GameObject PassangerEnterAgian0;
    public GameObject PassangerExit0;
    /// <summary>The driving camera rig; its third child is the day light.</summary>
    public GameObject MainStaticCamera;
    public bool ReduceSpeedShowBool = true;
    public GameObject ReduceSpeedMsg;
    public GameObject MissionFailed;
    public GameObject MissionComplete;
    public GameObject PausePanel;
    public GameObject StationDistinationPoint;
    public GameObject StationDistinationPointMulti;
    public GameObject MissionFailedColliderMulti;
    public Transform TargetObjMulti;
    public bool ExitCamBool;
    /// <summary>The level-complete rewards are still to be given.</summary>
    public bool LevelClearAd = true;
    public AudioClip btn_click;
    /// <summary>The fail jingle and advert are still to be played.</summary>
    public bool LevelFailedAd = true;
    /// <summary>Race result: 0 open, 1 player won, 2 player lost.</summary>
    public int PlayerWinCounter;
    public GameObject RankShowText;
    public bool isPauseGame;
    public GameObject trainDoor;
    public Color color;
    public static GameMaster _instance;
    public GameObject directionLight;
    public GameObject directionLight2;
    public Transform adsCanvas;
    /// <summary>The failed panel's line saying what happened.</summary>
    public Text FailedReason;
    public FailCauseWatch FailCauses;
    /// <summary>What failed the level, once it has failed.</summary>
    public FailCause FailedBy { get; private set; }


    public const string RankShowPath = "Canvas/PanelRaceBtnsPanel/RankShow";
    public const string ReduceSpeedTag = "ReduceSpeed";
    public const float GamePlayOpenedDelay = 2f;
    public const float ReduceSpeedMsgTime = 1.5f;
    public const float PassengerCompleteDelay = 5f;
    public const float RaceCompleteDelay = 11f;
    public const float FinalDoorsAgainDelay = 2f;
    public const float TrainMoveAgainDelay = 25.5f;
    public const float PauseTimeScale = 0.0001f;
    public const int BannerPlacement = 3;
    public const int ResultPlacement = 5;
    public const string WaterAmbient = "#5CD6FF";
    public const string PlainAmbient = "#FFFFFF";
    public const string DoorOpen = "DoorOpen";
    public const string DoorClosed = "DoorClosed";

    /// <summary>The platform's chime as the doors open at a station.</summary>
    public AudioClip station_chime;
    private AudioSource _ownAudio;
    private int _level;
    private int _shownSpeed = int.MinValue;
    private int _shownDistance = int.MinValue;
    private bool _warnedJunction;

    /// <summary>The level this controller referees: from the running scene, else (a fixture) <see cref="levelNum"/>.</summary>
    public int Level => _level;
    /// <summary>A route of the player's own: it pays nothing and unlocks nothing; its best run is kept apart.</summary>
    public bool IsCustomRoute { get; private set; }
    /// <summary>The AI train took the race's finish first.</summary>
    public bool LostTheRace => IsRaceLevel && PlayerWinCounter == 2;
    private bool IsRaceLevel => LevelCatalogue.IsLevel(_level) && LevelCatalogue.IsRaceLevel(_level);
    private bool IsPassengerLevel => LevelCatalogue.IsLevel(_level) && !LevelCatalogue.IsRaceLevel(_level);
    /// <summary>Where the "reduce speed" message shows on this level (0: never).</summary>
    private float _reduceSpeedAtKm;

    // ------------------------------------------------------------------ activation and start

    // The static outlives the scene; let go of a level that is gone, so its scene can be freed.
    public override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public override void Awake()
    {
        _instance = this;
        WarmTexts();
        int scene = SceneManager.GetActiveScene().buildIndex;
        _level = scene >= LevelCatalogue.SceneOf(LevelCatalogue.FirstLevel) ? scene - 1 : levelNum;
        IsCustomRoute = scene == GameScenes.CustomRouteScene;
        if (IsCustomRoute) _level = levelNum;
        _reduceSpeedAtKm = LevelCatalogue.IsLevel(_level) ? LevelCatalogue.Get(_level).ReduceSpeedAtKm : 0f;
        _ownAudio = GetComponent<AudioSource>();

        Show(RaceBtnPanel, true);
        RankShowText = GameObject.Find(RankShowPath);
        PlayerPrefs.SetInt(Keys.TrainDB, 0);
        if (LevelCatalogue.IsLevel(_level) && LevelCatalogue.Get(_level).ShowsPassengerTrainControls)
        {
            Show(PassangerTrain, true);
            Show(PassangerTrain_BrakeBtn, true);
            Show(PassangerTrain_Stations, true);
            Show(PassangerTrain_HornBtn, true);
            Show(CargoTrain_BrakeBtn, false);
            Show(CargoTrain_HornBtn, false);
        }
        // A crossing crash of the level before must not fail this one.
        TrafficCarCollision.MissionFailedBool = false;
    }

    public override void Start()
    {
        Invoke(nameof(GamePlay_Scene_Open), GamePlayOpenedDelay);
        RefreshBanner(BannerPlacement);
        TrainSelection_sound_();
        adsCanvas = FindSceneAdsCanvas();
        Time.timeScale = 1f;
        Handheld.StopActivityIndicator();
        directionLight = MainStaticCamera != null && MainStaticCamera.transform.childCount > 2
            ? MainStaticCamera.transform.GetChild(2).gameObject : null;
        if (RankShowText != null) RankShowText.SetActive(IsRaceLevel);
        Show(RaceBtnPanel, false);
        DoorsOpenAll();
        Distance = DistanceToTarget();
        if (DistanceScrolbar != null) DistanceScrolbar.maxValue = Distance;
        if (TrainCollisionScriptScript != null) TrainCollisionScriptScript.MissionFailedBool = false;
        PlayerPrefs.SetInt(Keys.Next, 0);
        waterEffectOff();
    }

    /// <summary>The level's own "AdsCanvas". The advertising service keeps a canvas of the same name
    /// across scenes (its banners, interstitial and video); its children are not the level's advert
    /// frames, so only an object of the scene itself counts.</summary>
    private static Transform FindSceneAdsCanvas()
    {
        var all = Engine.Current.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.name == AdsCanvasName && go.transform.parent == null && !go.isKeptAcrossLoads && go.activeInHierarchy) return go.transform;
        }
        return null;
    }

    public const string AdsCanvasName = "AdsCanvas";

    public void GamePlay_Scene_Open()
    {
        var events = FindObjectOfType<FireBaseListener>();
        if (events != null) events.GamePlay_Scene_Opened();
    }

    public override void OnDisable()
    {
        // The listener may be missing (a fixture, or the services were left out): then nothing is sent.
        var events = FindObjectOfType<FireBaseListener>();
        if (events != null) events.GamePlay_Scene_Closed();
    }

    public void TrainSelection_sound_()
    {
        if (!Prefs.SoundOn || bgAudioSource == null) return;
        bgAudioSource.clip = Bg_game_play_sound;
        bgAudioSource.volume = 0.5f;
        bgAudioSource.Play();
    }

    // ------------------------------------------------------------------ head-up display

    public override void FixedUpdate()
    {
        float s = TrainEngineController != null ? TrainEngineController.speed : 0f;
        ShowSpeed(TrainThrottle.ToKmh(s));

        Distance = DistanceToTarget();
        // Hundreds of units, as the reduce-speed rule compares it; the read-out shows real kilometres.
        DistnaceinKM = (int)Distance / 100f;
        ShowDistance(KmOf(Distance));

        if (FillKPH != null) FillKPH.fillAmount = Time.deltaTime * (s * 100f * 5f / 210f);
        if (DistanceScrolbar != null) DistanceScrolbar.value = Distance;
    }

    private float DistanceToTarget() =>
        TrainObj != null && TargetObj != null ? Vector3.Distance(TrainObj.position, TargetObj.position) : 0f;

    /// <summary>The speed read-out, "{0:000}". A speed a hair below 0 (a braking step can leave one
    /// for a frame) would read "-000"; anything that rounds to 0 reads "000".</summary>
    public static string SpeedText(float kmh) => Cached(Shown(kmh, SpeedFormat), SpeedFormat);

    /// <summary>The distance read-out: kilometres with one decimal ("3.0", "0.7").</summary>
    public static string DistanceText(float km) => Cached(Tenths(km), TenthsFormat);

    /// <summary>Scene units to kilometres.</summary>
    public static float KmOf(float units) => units * TrainThrottle.MetresPerUnit / 1000f;

    private const string SpeedFormat = "000";
    // The distance read-out is cached by tenths of a kilometre.
    private const string TenthsFormat = "0.0";

    private void ShowSpeed(float kmh)
    {
        int shown = Shown(kmh, SpeedFormat);
        if (shown == _shownSpeed || KPH == null) return;
        _shownSpeed = shown;
        KPH.text = Cached(shown, SpeedFormat);
    }

    private void ShowDistance(float km)
    {
        int shown = Tenths(km);
        if (shown == _shownDistance || StationDistance == null) return;
        _shownDistance = shown;
        StationDistance.text = Cached(shown, TenthsFormat);
    }

    /// <summary>The whole number the format shows for a value, rounded exactly as the format rounds
    /// a float; formatted into the stack, so it allocates nothing. "-0" reads as 0.</summary>
    private static int Shown(float v, string format)
    {
        // Away from a half (and so from every value the format's seven significant digits could
        // round to one), the format rounds to the nearest whole number: no need to format.
        if (format == SpeedFormat && FarFromHalf(v, out int nearest)) return nearest;
        Span<char> digits = stackalloc char[24];
        if (!v.TryFormat(digits, out int n, format, CultureInfo.InvariantCulture)) return 0;
        return int.TryParse(digits[..n], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int shown) ? shown : 0;
    }

    /// <summary>Tenths of a kilometre exactly as "0.0" rounds the value ("-0.0" reads as 0).</summary>
    private static int Tenths(float km)
    {
        if (FarFromHalf(km * 10.0, out int nearest)) return nearest;
        Span<char> digits = stackalloc char[32];
        if (!km.TryFormat(digits, out int n, TenthsFormat, CultureInfo.InvariantCulture) || n < 3) return 0;
        // "d…d.d": the whole kilometres, the point, the tenth.
        if (!int.TryParse(digits[..(n - 2)], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int whole)) return 0;
        int tenth = digits[n - 1] - '0';
        return whole < 0 || digits[0] == '-' ? -(Math.Abs(whole) * 10 + tenth) : whole * 10 + tenth;
    }

    /// <summary>The nearest whole number to <paramref name="v"/>, when it lies clear of a half by
    /// more than seven significant digits can blur below 10,000 (-0 reads as 0).</summary>
    private static bool FarFromHalf(double v, out int nearest)
    {
        nearest = 0;
        if (!(Math.Abs(v) < 10000.0)) return false;
        double floor = Math.Floor(v);
        if (Math.Abs(v - floor - 0.5) < 0.01) return false;
        nearest = (int)(v - floor < 0.5 ? floor : floor + 1.0);
        return true;
    }

    private static readonly Dictionary<(int, string), string> Texts = new();

    /// <summary>Makes every text the read-outs show in play once, so that driving allocates nothing.</summary>
    private static bool _textsWarm;

    private static void WarmTexts()
    {
        if (_textsWarm) return;
        _textsWarm = true;
        for (int v = -30; v <= 250; v++) Cached(v, SpeedFormat);
        for (int tenths = 0; tenths <= 400; tenths++) Cached(tenths, TenthsFormat);
    }

    private static string Cached(int value, string format)
    {
        var key = (value, format);
        if (!Texts.TryGetValue(key, out var text))
            Texts[key] = text = format == TenthsFormat ? TenthsText(value) : value.ToString(format, CultureInfo.InvariantCulture);
        return text;
    }

    private static string TenthsText(int tenths) =>
        (tenths < 0 ? "-" : "") + (Math.Abs(tenths) / 10).ToString(CultureInfo.InvariantCulture) + "." + (Math.Abs(tenths) % 10).ToString(CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ every frame

    public override void Update()
    {
        if (gameObject.tag == ReduceSpeedTag) ShowReduceSpeed();

        var rules = TrainCollisionScriptScript;
        if (RaceTrainColScript != null && rules != null)
        {
            if (RaceTrainColScript.AITraincounter == 1 && rules.PlayerTraincounter == 0)
            {
                Debug.Log("Player Lost");
                PlayerWinCounter = 2;
            }
            else if (rules.PlayerTraincounter == 1 && RaceTrainColScript.AITraincounter == 0)
            {
                Debug.Log("Player Wins");
                PlayerWinCounter = 1;
            }
        }

        TrackSlider();

        if (ReduceSpeedShowBool && _reduceSpeedAtKm > 0f && DistnaceinKM == _reduceSpeedAtKm) ShowReduceSpeed();

        if (rules == null) return;
        if (rules.TrainStopBool && rules.MissionCompleteBool && IsRaceLevel && PlayerWinCounter != 1) StopWithoutWin(rules);
        if (rules.TrainStopBool && rules.MissionCompleteBool)
        {
            Show(congratulations_text, true);
            if (levelNum == 10) levelNum = 0;
            // The passenger screen's highlight: races have a screen of their own and write nothing.
            if (IsPassengerLevel && !IsCustomRoute) PlayerPrefs.SetInt(Keys.CurrentUnlockLevel, levelNum);
            Invoke(nameof(DoorsOpenAll), FinalDoorsAgainDelay);
            DoorsOpenAll();
        }
        if (rules.TrainStopBoolMulti && rules.TrainStopCounter == 1) Show(OpenDoorBtn, true);
        if (rules.MissionFailedBool) LevelFailed(withAdvert: true, FailCauses != null ? FailCauses.Cause : FailCause.None);
        if (TrafficCarCollision.MissionFailedBool) LevelFailed(withAdvert: false, FailCause.CrossingCrash);
        // A lost race ends on the lost panel: when the AI train reaches its stop, or when the player
        // stops at the final station first (which completes nothing and grades nothing).
        if (IsRaceLevel && PlayerWinCounter == 2 && (AiRaceTrain.counter == 2 || rules.TrainStopBool)) LevelFailed(withAdvert: false, FailCause.LostRace);
    }

    /// <summary>A race train that stops at the final station without having won gets no complete
    /// sequence: the stop flag is dropped here, or the sequence and its "CONGRATULATIONS!" would
    /// run again on every frame the train stands there. A lost race then shows the lost panel.</summary>
    private void StopWithoutWin(TrainCollisionScript rules)
    {
        rules.MissionCompleteBool = false;
        if (_stoppedWithoutWin) return;
        _stoppedWithoutWin = true;
        Debug.Log("Stopped at the station without winning the race");
    }

    private bool _stoppedWithoutWin;

    private void ShowReduceSpeed()
    {
        Show(ReduceSpeedMsg, true);
        Invoke(nameof(ReduceSpeedMsg_Disable), ReduceSpeedMsgTime);
    }

    public void ReduceSpeedMsg_Disable()
    {
        Show(ReduceSpeedMsg, false);
        ReduceSpeedShowBool = false;
    }

    // ------------------------------------------------------------------ track-change slider

    private void TrackSlider()
    {
        var slider = TrackChangeSlider;
        if (slider == null) return;
        var rules = TrainCollisionScriptScript;
        float dt = Time.deltaTime;
        float v = slider.value;
        if (v >= 0f && v <= 0.4f)
        {
            if (!sliderClickBool) slider.value = v > 0.38f && v < 0.51f ? 0.5f : v + dt / speedDelay;
            v = slider.value;
            if (v >= 0f && v <= 0.2f && rules != null && rules.TrackChangeLefttBool)
            {
                ToggleArmedJunction(rules.i - 1);
                rules.TrackChangeLefttBool = false;
            }
        }
        else if (v >= 0.4f && v <= 1f)
        {
            if (!sliderClickBool) slider.value = v > 0.38f && v < 0.51f ? 0.5f : v - dt / speedDelay;
            v = slider.value;
            if (v >= 0.8f && v <= 1f && rules != null && rules.TrackChangeRightBool)
            {
                ToggleArmedJunction(rules.i - 1);
                rules.TrackChangeRightBool = false;
            }
        }
    }

    private void ToggleArmedJunction(int index)
    {
        var points = index >= 0 && index < TrackChangeObject.Length && TrackChangeObject[index] != null
            ? TrackChangeObject[index].GetComponent<JunctionSwitch>() : null;
        if (points != null)
        {
            points.Toggle();
            return;
        }
        // The scene lists one junction per approach; one missing must not stop the level.
        if (_warnedJunction) return;
        _warnedJunction = true;
        Debug.LogWarning($"Junction {index + 1} is armed but the level lists {TrackChangeObject.Length} junctions; nothing is switched.");
    }

    public void TrackSlider_PointerDownClick() => sliderClickBool = true;
    public void TrackSlider_PointerUpClick() => sliderClickBool = false;

    public void train_Left_Move()
    {
        if (TrackChangeSlider != null) TrackChangeSlider.value = 0.1f;
        timeScale_1();
    }

    public void train_Right_Move()
    {
        if (TrackChangeSlider != null) TrackChangeSlider.value = 0.9f;
        timeScale_1();
    }

    public void timeScale_1()
    {
        var rules = TrainCollisionScriptScript;
        if (rules != null)
        {
            if (rules.point_image_left != null) rules.point_image_left.gameObject.SetActive(false);
            if (rules.point_image_right != null) rules.point_image_right.gameObject.SetActive(false);
        }
        Time.timeScale = 1f;
    }

    private static void Show(GameObject go, bool active)
    {
        if (go != null) go.SetActive(active);
    }
}
