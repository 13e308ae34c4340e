using Velmora.Game.Progress;

namespace Velmora.Game.Services;

/// <summary>The start-up background's motion: a night train crossing the horizon, and a loading
/// line once the next scene is on its way.</summary>
public class StartupScreen : Behaviour
{
    public RectTransform Train;
    public Text LoadingText;
    public UserConsentManager Consent;
    /// <summary>Reference units per second.</summary>
    public float TrainSpeed = 150f;
    public float TrainFrom = -1100f;
    public float TrainTo = 1100f;

    public const string LoadingKey = "startup.loading";
    private static readonly string[] Dots = { "", ".", "..", "..." };
    private string[] _loading;
    private float _clock;
    private int _shownDots = -1;

    public override void Update()
    {
        // Real time: the start-up scene must move even if a time scale of 0 was left behind.
        float dt = Time.unscaledDeltaTime;
        _clock += dt;
        if (Train != null)
        {
            var p = Train.anchoredPosition;
            p.x += TrainSpeed * dt;
            if (p.x > TrainTo) p.x = TrainFrom;
            Train.anchoredPosition = p;
        }

        if (LoadingText == null || Consent == null) return;
        bool loading = Consent.IsInvoking(nameof(UserConsentManager.LoadNextScene));
        if (LoadingText.gameObject.activeSelf != loading) LoadingText.gameObject.SetActive(loading);
        if (!loading) return;
        // Made once, when the line first shows; the start-up scene cannot change the language meanwhile.
        _loading ??= Array.ConvertAll(Dots, d => TextCatalogue.Format(LoadingKey, d));
        int dots = (int)(_clock * 3f) % _loading.Length;
        if (dots == _shownDots) return;
        _shownDots = dots;
        LoadingText.text = _loading[dots];
    }
}
