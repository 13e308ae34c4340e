using System.Globalization;
using Velmora.Game.Progress;
using Velmora.Game.World;

namespace Velmora.Game.Frontend;

/// <summary>
/// The screen of the player's own routes: every level file in the data folder's "levels" folder,
/// read again each time the screen opens, with its name, length, stations and best run; a refused
/// file is listed too, with the reason, so a route maker sees why it does not play. Play starts a
/// good one in the custom route scene.
/// </summary>
public class CustomRoutesScreen : Behaviour
{
    /// <summary>One row of the list, made by the menu's builder.</summary>
    public sealed class Row
    {
        public GameObject Root;
        public Text Title;
        public Text Details;
        public Button Play;
        /// <summary>Opens the file in the route editor, refused or not.</summary>
        public Button Edit;
    }

    public Row[] Rows = Array.Empty<Row>();
    /// <summary>Says where the files go, or that there are more than fit.</summary>
    public Text Note;
    public GameObject LoadingPanel;
    /// <summary>The ghost setting's button text.</summary>
    public Text GhostText;

    private List<CustomRoute> _routes = new();

    public IReadOnlyList<CustomRoute> Routes => _routes;

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        string folder = CustomRoutes.FolderIn(Engine.Current.DataDir);
        _routes = CustomRoutes.Scan(folder);
        bool chinese = Prefs.Language == Language.Chinese;
        for (int i = 0; i < Rows.Length; i++)
        {
            var row = Rows[i];
            bool used = i < _routes.Count;
            row.Root.SetActive(used);
            if (!used) continue;
            var route = _routes[i];
            if (route.IsPlayable)
            {
                var d = route.Geometry.Data;
                string title = chinese && d.TitleZh.Length > 0 ? d.TitleZh : route.Title;
                string briefing = chinese && d.BriefingZh.Length > 0 ? d.BriefingZh : d.Briefing;
                // The route's own briefing stands beside its name, as the game's levels show theirs before play.
                row.Title.text = briefing.Length > 0 ? TextCatalogue.Format("routes.titleAndBriefing", title, briefing) : title;
                float best = CustomResults.BestSeconds(route.Id);
                row.Details.text = TextCatalogue.Format("routes.details",
                    route.FileName, route.LengthKm, route.StationCount, CustomResults.TimeText(best), best > 0f ? CustomResults.BestScore(route.Id).ToString(CultureInfo.InvariantCulture) : "–");
                row.Details.color = Theme.Menu.RouteDetails;
            }
            else
            {
                row.Title.text = route.FileName;
                row.Details.text = TextCatalogue.Format("routes.refused", route.Refusal);
                row.Details.color = Theme.Menu.Refused;
            }
            row.Play.gameObject.SetActive(route.IsPlayable);
            if (row.Edit != null) row.Edit.gameObject.SetActive(true);
        }
        if (GhostText != null) GhostText.text = TextCatalogue.Get(Train.GhostTrain.Enabled ? "routes.ghost.on" : "routes.ghost.off");
        if (Note != null)
        {
            Note.text = _routes.Count == 0 ? TextCatalogue.Format("routes.none", folder ?? TextCatalogue.Get("routes.none.folder"))
                : _routes.Count > Rows.Length ? TextCatalogue.Format("routes.more", Rows.Length, _routes.Count, folder)
                : TextCatalogue.Format("routes.from", folder);
        }
    }

    /// <summary>The ghost setting: every level then shows its best run as a translucent train.</summary>
    public void ToggleGhost()
    {
        PlayerPrefs.SetInt(Train.GhostTrain.SettingKey, Train.GhostTrain.Enabled ? 0 : 1);
        PlayerPrefs.Save();
        Refresh();
    }

    /// <summary>Opens the route editor on a new route.</summary>
    public void NewRoute() => Editor.EditorSession.Enter();

    /// <summary>Opens the file of row <paramref name="index"/> in the route editor.</summary>
    public void EditRow(int index)
    {
        if (index < 0 || index >= _routes.Count) return;
        Editor.EditorSession.Enter(_routes[index].FullPath);
    }

    /// <summary>Plays the route of row <paramref name="index"/>, if it is a good one.</summary>
    public void PlayRow(int index)
    {
        if (index < 0 || index >= _routes.Count || !_routes[index].IsPlayable) return;
        CustomRoutes.Playing = _routes[index];
        gameObject.SetActive(false);
        if (LoadingPanel != null) LoadingPanel.SetActive(true);
        SceneManager.LoadScene(GameScenes.CustomRouteScene);
    }
}
