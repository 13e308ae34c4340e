namespace Velmora.Game.Services;

/// <summary>
/// The scene-independent keeper of banner views: one view per placement, made on first use and
/// reused after. The first manager registers itself and survives scene loads; any later one
/// destroys itself. Every request is skipped when the advertising service is missing.
/// </summary>
public class AdsManager : Behaviour
{
    public static AdsManager Instance;

    /// <summary>One entry per banner placement shown so far, in order of first use; it only grows.</summary>
    public readonly List<AdsViewObjects> bannerObjects = new();

    public sealed class AdsViewObjects
    {
        /// <summary>The placement number.</summary>
        public int sceneIndex;
        public BannerView bannerObject;
    }

    public override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    // Gone with the game: the static must not keep a finished game alive.
    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void ShowBanner(int index)
    {
        var ads = Ads.Service;
        if (ads == null) return;
        for (int i = 0; i < bannerObjects.Count; i++)
        {
            var entry = bannerObjects[i];
            if (entry.sceneIndex != index) continue;
            if (entry.bannerObject != null) ads.ShowBanner(index, entry.bannerObject);
            return;
        }
        var view = ads.CreateBannerView();
        bannerObjects.Add(new AdsViewObjects { sceneIndex = index, bannerObject = view });
        ads.ShowBanner(index, view);
    }

    /// <summary>Hides every banner view; the placement is not used.</summary>
    public void HideBanner(int index)
    {
        var ads = Ads.Service;
        if (ads == null) return;
        for (int i = 0; i < bannerObjects.Count; i++)
            if (bannerObjects[i].bannerObject != null) ads.HideBanner(bannerObjects[i].bannerObject);
    }

    public void HideAllBanner(int index) => HideBanner(index);

    public void hideAllAds() => Ads.HideAllAds();
}
