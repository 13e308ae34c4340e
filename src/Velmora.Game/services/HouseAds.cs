using System.Globalization;
using Velmora.Game.Frontend;
using Velmora.Game.Progress;

namespace Velmora.Game.Services;

/// <summary>
/// The local "house ads" service: the game's own adverts, drawn on a kept canvas above everything.
/// Banners are strips at the top of the screen that take no input; an interstitial is a full-screen
/// card with a close button; a rewarded video is a short full-screen clip with a countdown and a
/// close button, and raises the completed event only when it runs to the end. A video is available
/// once loaded and used up by showing it, after which it loads again in the background. Its clocks
/// run on real time, since the game often stands at time scale 0 meanwhile. Requests made before
/// the service is initialised are skipped.
/// </summary>
public sealed class HouseAds : Behaviour, IAdsService, IFullScreenAds
{
    public const string CanvasName = "AdsCanvas";

    // Only what the game has: passenger routes, the garage, the stations.
    private static readonly string[] HeadlineKeys = { "ads.headline.1", "ads.headline.2", "ads.headline.3", "ads.headline.4" };
    private const string CountdownKey = "ads.video.countdown";

    // Built once per language: the countdown changes every second while a clip runs.
    private static string[] _countdowns;
    private static LanguageCatalogue _countdownsIn;

    private static string[] Countdowns(LanguageCatalogue language)
    {
        if (_countdownsIn == language) return _countdowns;
        var texts = new string[61];
        for (int i = 0; i < texts.Length; i++) texts[i] = CountdownText(language, i);
        _countdownsIn = language;
        return _countdowns = texts;
    }

    // Through the catalogue's own formatting, so a translation with broken placeholders falls back to English.
    private static string CountdownText(LanguageCatalogue language, int seconds) => language.Format(CountdownKey, seconds);

    public AdsSettings Settings = new();
    public GameObject Banners;
    public GameObject Interstitial;
    public Text InterstitialHeadline;
    public GameObject RewardedVideo;
    public Text Countdown;
    public Image ClipProgress;
    public RectTransform ClipTrain;

    /// <summary>
    /// Keyed by placement. An entry appears with the first load request for it, not when
    /// availability is asked.
    /// </summary>
    private readonly Dictionary<int, VideoSlot> _videos = new();
    private int _bannerCount;
    private int _adCounter;
    /// <summary>
    /// Placement of the clip on screen, -1 when there is none; EndVideo needs it to know which slot
    /// to load again.
    /// </summary>
    private int _showingPlacement = -1;
    private float _videoLeft;
    /// <summary>
    /// The whole second last written to the countdown. The count itself is never below 0, so -1
    /// forces the next write.
    /// </summary>
    private int _shownSeconds = -1;

    public bool IsInitialised { get; private set; }
    public bool Consent { get; private set; }
    public event Action RewardedVideoCompleted;

    /// <summary>True while an interstitial or a rewarded video covers the screen.</summary>
    public bool IsShowingFullScreen => Interstitial.activeSelf || RewardedVideo.activeSelf;

    /// <summary>
    /// Load state of one placement: idle (both flags false), Loading or Ready. The two flags are
    /// never true together, as a load starts only from idle and Update flips both in one step.
    /// </summary>
    private sealed class VideoSlot
    {
        public bool Loading;
        public bool Ready;
        /// <summary>
        /// Real seconds until the load is done; it has meaning only while Loading is true.
        /// </summary>
        public float LoadLeft;
    }

    /// <summary>Builds the service with its canvas, kept across scene loads.</summary>
    public static HouseAds Create(AdsSettings settings)
    {
        var root = Ui.Canvas(CanvasName, settings.SortingOrder);
        DontDestroyOnLoad(root);
        var ads = root.AddComponent<HouseAds>();
        ads.Settings = settings;
        // The views must exist before the service is handed out: IsShowingFullScreen and the show
        // and hide methods use them without a null check.
        ads.BuildViews(root.transform);
        return ads;
    }

    public void Initialise(bool consent)
    {
        // Calling this again only replaces the consent flag; loaded videos and adverts on screen
        // stay as they are.
        IsInitialised = true;
        Consent = consent;
        Debug.Log("House ads initialised, " + (consent ? "personalised adverts allowed." : "non-personalised adverts only."));
    }

    // ------------------------------------------------------------ interstitial

    public void ShowInterstitial(int placement)
    {
        if (!Ready("interstitial", placement) || IsShowingFullScreen) return;
        LanguageLabel.Bind(InterstitialHeadline, NextHeadline());
        Interstitial.SetActive(true);
        Debug.Log("House ads: interstitial " + placement.ToString(CultureInfo.InvariantCulture));
    }

    public void CloseInterstitial() => Interstitial.SetActive(false);

    /// <summary>The back key on an advert card: as its close button.</summary>
    public bool CloseFullScreen()
    {
        // At most one of the two is up, since both show methods refuse while either is active; the
        // true result tells the caller that something was closed.
        if (RewardedVideo.activeSelf) { CloseRewardedVideo(); return true; }
        if (Interstitial.activeSelf) { CloseInterstitial(); return true; }
        return false;
    }

    // ------------------------------------------------------------ banners

    public const float BannerPortraitWidth = 300f;

    public BannerView CreateBannerView()
    {
        // A slim strip along the top edge, so the screens' own titles below it stay readable.
        var strip = Ui.Image(Banners.transform, "Banner" + (++_bannerCount).ToString(CultureInfo.InvariantCulture),
            new Vector2(0, -19), new Vector2(600, 34), new Color(0.99f, 0.96f, 0.88f, 0.95f), new Vector2(0.5f, 1f));
        strip.cornerRadius = 8f;
        strip.raycastTarget = false;
        var tag = Ui.Image(strip.transform, "AdTag", new Vector2(24, 0), new Vector2(32, 20), new Color(0.95f, 0.62f, 0.12f), new Vector2(0f, 0.5f));
        tag.cornerRadius = 5f;
        tag.raycastTarget = false;
        var tagText = LanguageLabel.Bind(Ui.Label(tag.transform, "Text", "", 14, Vector2.zero, new Vector2(32, 20)), "ads.banner.tag");
        tagText.color = Color.white;
        // The headline fills the strip right of the tag, and shrinks to fit where the strip is narrow.
        var text = Ui.Label(strip.transform, "Text", "", 17, new Vector2(24, 0), new Vector2(-64, -4));
        text.rectTransform.anchorMin = Vector2.zero;
        text.rectTransform.anchorMax = Vector2.one;
        text.resizeTextForBestFit = true;
        text.color = new Color(0.12f, 0.16f, 0.24f);
        // A tall window keeps the strip between the top corners' buttons (the speedometer, the camera button).
        PortraitPlacement.Add(strip.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -19), new Vector2(BannerPortraitWidth, 34));
        strip.gameObject.SetActive(false);
        return new BannerView(strip.gameObject, text);
    }

    public void ShowBanner(int placement, BannerView view)
    {
        if (view == null || view.Strip == null || !Ready("banner", placement)) return;
        // A banner shows over the others of its slot row; the latest one asked for is on top.
        view.Strip.transform.SetAsLastSibling();
        if (view.Placement != placement || !view.IsShown)
            LanguageLabel.Bind(view.Label, NextHeadline());
        view.Placement = placement;
        view.Strip.SetActive(true);
    }

    public void HideBanner(BannerView view)
    {
        if (view?.Strip != null) view.Strip.SetActive(false);
    }

    public void HideAllAds()
    {
        // Goes through the canvas children rather than a list of views, so strips whose view
        // nobody holds any more are hidden too.
        var banners = Banners.transform;
        for (int i = 0; i < banners.childCount; i++) banners.GetChild(i).gameObject.SetActive(false);
        Interstitial.SetActive(false);
        // Closed through the normal path, so the placement starts loading again and no reward is
        // raised.
        if (RewardedVideo.activeSelf) CloseRewardedVideo();
    }

    // ------------------------------------------------------------ rewarded video

    public void LoadRewardedVideo(int placement)
    {
        // Works before Initialise as well: the slot is marked as loading, but its time starts to
        // run only when Update passes the initialised check.
        var slot = Slot(placement);
        // A repeated request neither restarts a running load nor discards a loaded video.
        if (slot.Ready || slot.Loading) return;
        slot.Loading = true;
        slot.LoadLeft = Settings.RewardedVideoLoadSeconds;
    }

    public bool IsRewardedVideoAvailable(int placement) =>
        IsInitialised && _videos.TryGetValue(placement, out var slot) && slot.Ready;

    public void ShowRewardedVideo(int placement)
    {
        if (!Ready("rewarded video", placement) || IsShowingFullScreen) return;
        if (!IsRewardedVideoAvailable(placement))
        {
            Debug.Log("House ads: no rewarded video loaded for placement " + placement.ToString(CultureInfo.InvariantCulture) + ".");
            return;
        }
        // Must be cleared before the clip ends, or the reload in EndVideo would return at once and
        // the same video would stay available. The lookup cannot miss, as availability was just
        // confirmed.
        _videos[placement].Ready = false;
        _showingPlacement = placement;
        _videoLeft = Settings.RewardedVideoSeconds;
        _shownSeconds = -1;
        // Called before the screen is turned on, so the bar, train and countdown do not appear
        // with the values left by the previous clip.
        ShowClipProgress();
        RewardedVideo.SetActive(true);
        Debug.Log("House ads: rewarded video " + placement.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The close button: the video ends early and pays nothing.</summary>
    public void CloseRewardedVideo()
    {
        if (!RewardedVideo.activeSelf) return;
        EndVideo();
        Debug.Log("House ads: rewarded video closed before the end; no reward.");
    }

    public override void Update()
    {
        if (!IsInitialised) return;
        float dt = Time.unscaledDeltaTime;
        foreach (var slot in _videos.Values)
        {
            if (!slot.Loading) continue;
            slot.LoadLeft -= dt;
            if (slot.LoadLeft > 0f) continue;
            slot.Loading = false;
            slot.Ready = true;
        }

        if (!RewardedVideo.activeSelf) return;
        _videoLeft -= dt;
        if (_videoLeft > 0f)
        {
            ShowClipProgress();
            return;
        }
        EndVideo();
        RaiseCompleted();
    }

    private void EndVideo()
    {
        RewardedVideo.SetActive(false);
        // Used up by showing; the next one loads in the background.
        int placement = _showingPlacement;
        _showingPlacement = -1;
        // Runs for a finished and an early-closed clip alike, so either way the placement becomes
        // available again after the load time.
        if (placement >= 0) LoadRewardedVideo(placement);
    }

    private void RaiseCompleted()
    {
        var handlers = RewardedVideoCompleted;
        if (handlers == null) return;
        // Handlers are called one by one, because a plain invoke would stop at the first exception
        // and leave the later subscribers without the reward event.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Engine.Current.Log.Exception(ex, "a rewarded-video handler"); }
        }
    }

    private void ShowClipProgress()
    {
        float duration = MathF.Max(0.01f, Settings.RewardedVideoSeconds);
        float done = Mathf.Clamp01(1f - _videoLeft / duration);
        ClipProgress.fillAmount = done;
        ClipTrain.anchoredPosition = new Vector2(Mathf.Lerp(-300f, 300f, done), ClipTrain.anchoredPosition.y);
        int seconds = Math.Max(0, (int)MathF.Ceiling(_videoLeft));
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        var language = TextCatalogue.Of(Prefs.Language);
        var texts = Countdowns(language);
        Countdown.text = seconds < texts.Length ? texts[seconds] : CountdownText(language, seconds);
    }

    // ------------------------------------------------------------ helpers

    private VideoSlot Slot(int placement)
    {
        if (!_videos.TryGetValue(placement, out var slot)) _videos[placement] = slot = new VideoSlot();
        return slot;
    }

    /// <summary>
    /// Common gate of the three show requests; the two arguments serve only the log line.
    /// </summary>
    private bool Ready(string what, int placement)
    {
        if (IsInitialised) return true;
        Debug.Log("House ads are not initialised yet; " + what + " " + placement.ToString(CultureInfo.InvariantCulture) + " is skipped.");
        return false;
    }

    /// <summary>The key of the next headline; a label bound to it changes its words with the language.</summary>
    private string NextHeadline() => HeadlineKeys[_adCounter++ % HeadlineKeys.Length];


    private void BuildViews(Transform root)
    {
        Banners = Ui.Rect(root, "Banners", Vector2.zero, Vector2.zero);
        Banners.GetComponent<RectTransform>().Stretch();

        // Interstitial: a card over a dimmed screen; the dim layer takes every press meant for the game.
        Interstitial = Ui.Panel(root, "Interstitial", new Color(0.02f, 0.03f, 0.06f, 0.86f));
        var card = Ui.Image(Interstitial.transform, "Card", Vector2.zero, new Vector2(820, 470), new Color(0.98f, 0.95f, 0.86f));
        card.cornerRadius = 22f;
        var band = Ui.Image(card.transform, "Band", new Vector2(0, -76), new Vector2(780, 120), new Color(0.11f, 0.36f, 0.62f), new Vector2(0.5f, 1f));
        band.cornerRadius = 14f;
        var bandText = LanguageLabel.Bind(Ui.Label(band.transform, "Text", "", 56, Vector2.zero, new Vector2(760, 100)), "ads.interstitial.band");
        bandText.fontStyle = FontStyle.Bold;
        InterstitialHeadline = Ui.Label(card.transform, "Headline", "", 32, new Vector2(0, 10), new Vector2(760, 60));
        InterstitialHeadline.color = new Color(0.12f, 0.16f, 0.24f);
        var small = LanguageLabel.Bind(Ui.Label(card.transform, "Note", "", 22, new Vector2(0, -50), new Vector2(760, 40)), "ads.interstitial.note");
        small.color = new Color(0.35f, 0.38f, 0.45f);
        LanguageLabel.Bind(Ui.Button(card.transform, "PlayBtn", "", new Vector2(0, -150), new Vector2(260, 70), CloseInterstitial,
            color: new Color(0.2f, 0.62f, 0.32f)), "ads.interstitial.play");
        LanguageLabel.Bind(Ui.Button(Interstitial.transform, "CloseBtn", "", new Vector2(-50, -50), new Vector2(64, 64), CloseInterstitial,
            new Vector2(1f, 1f), new Color(0.25f, 0.27f, 0.32f, 0.95f), 34), "ads.close");
        Interstitial.SetActive(false);

        // Rewarded video: a small clip of a train crossing a landscape, with a countdown.
        RewardedVideo = Ui.Panel(root, "RewardedVideo", new Color(0.01f, 0.01f, 0.02f, 1f));
        var screen = Ui.Image(RewardedVideo.transform, "Clip", new Vector2(0, 30), new Vector2(900, 440), new Color(0.45f, 0.68f, 0.9f));
        screen.cornerRadius = 8f;
        Ui.Image(screen.transform, "Hills", new Vector2(0, -150), new Vector2(900, 140), new Color(0.3f, 0.55f, 0.3f)).cornerRadius = 8f;
        Ui.Image(screen.transform, "Rail", new Vector2(0, -130), new Vector2(900, 8), new Color(0.35f, 0.3f, 0.28f));
        var train = Ui.Rect(screen.transform, "Train", new Vector2(-300, -92), new Vector2(260, 70));
        ClipTrain = train.GetComponent<RectTransform>();
        Ui.Image(train.transform, "Body", Vector2.zero, new Vector2(260, 62), new Color(0.82f, 0.18f, 0.16f)).cornerRadius = 14f;
        for (int i = 0; i < 4; i++)
            Ui.Image(train.transform, "Window" + i, new Vector2(-90 + i * 56, 8), new Vector2(38, 22), new Color(1f, 0.93f, 0.6f)).cornerRadius = 4f;
        var title = LanguageLabel.Bind(Ui.Label(screen.transform, "Title", "", 44, new Vector2(0, 140), new Vector2(860, 70)), "ads.video.title");
        title.fontStyle = FontStyle.Bold;
        var bar = Ui.Image(RewardedVideo.transform, "ProgressBack", new Vector2(0, -225), new Vector2(900, 14), new Color(0.2f, 0.2f, 0.24f));
        bar.cornerRadius = 7f;
        ClipProgress = Ui.Image(bar.transform, "Progress", Vector2.zero, new Vector2(900, 14), new Color(0.95f, 0.7f, 0.15f));
        ClipProgress.type = ImageType.Filled;
        ClipProgress.fillMethod = FillMethod.Horizontal;
        ClipProgress.cornerRadius = 7f;
        Countdown = Ui.Label(RewardedVideo.transform, "Countdown", "", 30, new Vector2(0, -272), new Vector2(600, 50));
        var hint = LanguageLabel.Bind(Ui.Label(RewardedVideo.transform, "Hint", "", 22, new Vector2(0, -312), new Vector2(700, 36)), "ads.video.hint");
        hint.color = new Color(0.7f, 0.72f, 0.78f);
        LanguageLabel.Bind(Ui.Button(RewardedVideo.transform, "CloseBtn", "", new Vector2(-50, -50), new Vector2(64, 64), CloseRewardedVideo,
            new Vector2(1f, 1f), new Color(0.25f, 0.27f, 0.32f, 0.95f), 34), "ads.close");
        RewardedVideo.SetActive(false);
    }
}
