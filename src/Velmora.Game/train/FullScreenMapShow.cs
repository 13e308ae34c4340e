using Velmora.Game.Progress;

namespace Velmora.Game.Train;

/// <summary>
/// The full-screen route map: the map button opens it over the stopped game (the driving display
/// hidden, the fog off so the map reads clearly), its two buttons switch between the plain map and
/// the route map, and its close button hands the game back. Fog comes back on closing only in
/// scene 20 (level 19), whose fog is the point of its look; elsewhere it stays off until the
/// level turns it on again.
/// </summary>
public class FullScreenMapShow : Behaviour
{
    public GameObject PlayerArrow;
    public GameObject Cargo_PlayerArrow;
    public GameObject UIPanelsCanvas;
    public GameObject UIMapCanvas;
    public GameObject MapCamera;
    public GameObject DestinationPoint;
    public GameObject Path;
    public GameObject OrignalMap, RouteMap;
    public GameObject OrignalMapButton, RouteMapButton;

    private GameObject Marker => PlayerPrefs.GetInt(Keys.TrainDB) != 0 ? Cargo_PlayerArrow : PlayerArrow;

    public void MapShowBtn()
    {
        Show(MapCamera, true);
        Show(UIMapCanvas, true);
        Show(DestinationPoint, true);
        Show(Marker, true);
        Show(Path, true);
        Show(UIPanelsCanvas, false);
        CoverBrakeHint();
        RenderSettings.fog = false;
        Time.timeScale = 0f;
    }

    // The brake hint is a screen of its own above the driving display; the map covers it too, and
    // gives it back on closing if the hint still waits.
    private GameObject _coveredHint;

    private void CoverBrakeHint()
    {
        var hint = World.break_with_time_scale.FindActive();
        var picture = hint != null ? hint.point_image_play : null;
        var screen = picture != null ? picture.gameObject.GetComponentInParent<Canvas>()?.gameObject : null;
        if (screen == null || !screen.activeSelf) return;
        screen.SetActive(false);
        _coveredHint = screen;
    }

    private void UncoverBrakeHint()
    {
        if (_coveredHint != null) _coveredHint.SetActive(true);
        _coveredHint = null;
    }

    public void MapHideBtn()
    {
        Show(MapCamera, false);
        Show(UIMapCanvas, false);
        Show(DestinationPoint, false);
        Show(Marker, false);
        Show(Path, false);
        Show(UIPanelsCanvas, true);
        UncoverBrakeHint();
        if (LevelCatalogue.MapRestoresFog(LevelCatalogue.LevelOfScene(SceneManager.GetActiveScene().buildIndex))) RenderSettings.fog = true;
        Time.timeScale = 1f;
    }

    public void OrignalMapBtn_Click()
    {
        Show(OrignalMap, true);
        Show(RouteMapButton, true);
        Show(RouteMap, false);
        Show(OrignalMapButton, false);
    }

    public void RouteMapBtn_Click()
    {
        Show(RouteMap, true);
        Show(OrignalMapButton, true);
        Show(OrignalMap, false);
        Show(RouteMapButton, false);
    }

    private static void Show(GameObject go, bool shown)
    {
        if (go != null) go.SetActive(shown);
    }
}
