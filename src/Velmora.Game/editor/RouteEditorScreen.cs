/*
 * Turns keys and pointer input into edits of one RouteDocument and shows the result. Each frame
 * Update runs Keys, Pointer and Refresh in that order, so an edit is on screen in the frame it was
 * made. Edits do not redraw anything themselves: Refresh sees a new Document.Version, a changed
 * view or language, or _textsDirty, and redoes only the parts concerned. Drive and Prove call
 * Refresh first, because they work from Check and it must match the route as it now stands. The
 * document and the proof run are held by EditorSession, outside this screen.
 */
using Velmora.Game.Progress;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Editor;

/// <summary>
/// The order counts: Keys casts 0 to 7 to a tool for the number keys 1 to 8, and ShowTexts lights
/// the ToolMarks entry with the tool's number. A tool put in the middle shifts the keys and marks
/// of those after it, and a ninth needs the loop in Keys made longer.
/// </summary>
public enum EditorTool { Line, FirstStation, IntermediateStation, FinalStation, SpeedLimit, Junction, Crossing, Checkpoint }

/// <summary>
/// The route editor: the map under the pointer (drag empty land to pan, the wheel zooms about the
/// pointer), the tool in hand acting on presses, drags and right-clicks, the shortcuts, and the
/// check, the proof and the texts brought up to date when the route changes. Nothing here allocates
/// on a frame where nothing changed.
/// </summary>
public partial class RouteEditorScreen : Behaviour
{
    /// <summary>Pixels within which a press takes hold of a point or a placed thing.</summary>
    public const float GrabPixels = 14f;
    /// <summary>Pixels within which a press counts as on the line.</summary>
    public const float LinePixels = 24f;
    /// <summary>Pixels a press may move and still be a click.</summary>
    public const float ClickPixels = 6f;
    /// <summary>
    /// Limits for the camera's orthographicSize, which is half the visible height in scene units:
    /// at 30 the view is 60 units tall.
    /// </summary>
    public const float MinZoom = 30f, MaxZoom = 60000f;
    public const int FaultRows = 8;

    private static readonly string[] FirstNames = { "Kestrel", "Ashvale", "Mirren" };
    private static readonly string[] MiddleNames = { "Wren Park", "Tallow", "Brisk Hill" };
    private static readonly string[] FinalNames = { "Ormond", "Halden", "Caraway" };
    /// <summary>
    /// CycleSky finds the present sky here by equal colour, so changing an entry means routes saved
    /// with the old colour no longer match it.
    /// </summary>
    private static readonly Color[] Skies = { new(0.55f, 0.74f, 0.92f), new(0.96f, 0.72f, 0.5f), new(0.62f, 0.66f, 0.72f), new(0.2f, 0.24f, 0.4f) };
    private static readonly float[][] Fogs = { new[] { 260f, 1300f }, new[] { 150f, 700f }, new[] { 600f, 3000f } };

    // Set by the builder.
    public Camera MapCamera;
    public Transform MapRoot;
    public Canvas Canvas;
    /// <summary>
    /// Only ScaleText and ProofText may be left null. ShowTexts writes to all the others unchecked,
    /// so they must be set before the first Refresh.
    /// </summary>
    public Text TitleText, StatusText, ProofText, HintText, ScaleText, SideText, LimitText, LandText, TreesText, SkyText, FogText, TrafficText, RaceText;
    /// <summary>
    /// The array's length decides how many faults are listed; ShowTexts blanks the rows left over.
    /// </summary>
    public Text[] FaultTexts = Array.Empty<Text>();
    public Image ScaleBar;
    public Image[] ToolMarks = Array.Empty<Image>();

    public RouteDocument Document { get; private set; }
    /// <summary>
    /// Null until the first Refresh, then replaced whenever the document's version changes.
    /// </summary>
    public RouteCheck Check { get; private set; }
    public EditorTool Tool { get; private set; } = EditorTool.Line;
    public Side PlaceSide { get; private set; } = Side.Left;
    public int LimitKmh { get; private set; } = RouteLayout.DefaultLimit;
    /// <summary>
    /// Index into Document.Data.Route, or -1 for none. Undo and Redo reset it, since the restored
    /// route may have fewer points or others at that index.
    /// </summary>
    public int SelectedPoint { get; private set; } = -1;

    internal enum Drag { None, Pending, Pan, Point, Along, LimitEnd }
    private Drag _drag;
    private Vector2 _pressAt, _lastPointer;
    private int _dragIndex;
    private object _dragThing;
    private bool _dragFromEnd;
    private RouteMapView _map;
    /// <summary>The thing last placed or dragged: S and +/- change it.</summary>
    private object _selected;
    private readonly List<TextMesh> _labels = new();
    /// <summary>
    /// -1 means nothing has been shown yet; Refresh then draws the ground whatever the theme and
    /// leaves the status from Awake standing.
    /// </summary>
    private int _shownVersion = -1;
    private float _shownZoom;
    private int _shownScreenHeight;
    private int _shownLanguage = -1;
    /// <summary>
    /// Set by the first Back on an unsaved route so that the second one leaves; the next edit
    /// clears it and the warning is due again.
    /// </summary>
    private bool _leaveWarned;
    /// <summary>
    /// Asks Refresh to rewrite the texts after a change the document's version does not show, such
    /// as the tool, the side or a status message.
    /// </summary>
    private bool _textsDirty;
    /// <summary>
    /// Lets the status outlive one route change; Refresh clears the flag as it handles that change.
    /// </summary>
    private bool _keepStatus;
    private SceneryTheme _shownTheme;
    private RouteProofRun _shownProof;
    private bool _shownProofDone;
    private string _status = "";

    public override void Awake()
    {
        // Takes up the session's document if there is one, so a return from a test drive goes on
        // with the same route, unsaved edits included.
        Document = EditorSession.Document ??= RouteDocument.New();
        // Coming back from a drive the level's loading indicator may still turn; the menu that stops it was skipped.
        Handheld.StopActivityIndicator();
        // The menu's advert strip would stand over the top bar's buttons; the menu shows it again on the way back.
        Frontend.MenuAdverts.HideBanners();
        _map = new RouteMapView(MapRoot);
        Frame();
        if (Document.OpenFaults.Count > 0) _status = TextCatalogue.Format("editor.opened", Document.Data.File, Document.OpenFaults.Count);
        Debug.Log($"Route editor: {Document.Data.File}, {Document.OpenFaults.Count} fault(s) in the file as opened");
    }

    /// <summary>Frames the route (or the ground around the origin for a new one).</summary>
    public void Frame()
    {
        var pts = Document.Data.Route;
        // With no points the view is set on a box 400 wide and 1600 long, most of it ahead of the
        // origin.
        Vector2 min = new(-200f, -200f), max = new(200f, 1400f);
        if (pts.Count > 0)
        {
            min = max = pts[0];
            foreach (var p in pts)
            {
                min = new Vector2(MathF.Min(min.x, p.x), MathF.Min(min.y, p.y));
                max = new Vector2(MathF.Max(max.x, p.x), MathF.Max(max.y, p.y));
            }
        }
        var centre = (min + max) * 0.5f;
        // A route point's y is the world's z, so the centre's y goes into the third coordinate.
        MapCamera.transform.position = new Vector3(centre.x, RouteEditorBuilder.CameraHeight, centre.y);
        // The size is half the view's height, so 0.6 of the extent leaves a tenth of it free at
        // either end; the width is turned into height for a 16:9 view. The empty route gives
        // max(1600 * 0.6, 400 * 0.6 * 9 / 16) + 150 = 1110. The 150 keeps a single point, whose
        // extent is zero, from giving a size of zero.
        MapCamera.orthographicSize = Mathf.Clamp(MathF.Max((max.y - min.y) * 0.6f, (max.x - min.x) * 0.6f * 9f / 16f) + 150f, MinZoom, MaxZoom);
    }

    public override void Update()
    {
        Keys();
        Pointer();
        Refresh();
    }

    // ------------------------------------------------------------ input

    private void Keys()
    {
        // While a text is being typed no shortcut runs, so an S or a digit in a name does not
        // change the route or the tool.
        if (_typing != Typing.None)
        {
            TypeKeys();
            return;
        }
        if (Input.GetKeyDown(KeyCode.F2)) StartTyping(Typing.Title);
        if (Input.GetKeyDown(KeyCode.F3)) StartTyping(Typing.Station);
        // A quick Ctrl+key can press and release Ctrl within one frame: pressed this frame counts as held.
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl) ||
                    Input.GetKeyDown(KeyCode.LeftControl) || Input.GetKeyDown(KeyCode.RightControl);
        if (ctrl && Input.GetKeyDown(KeyCode.Z)) Undo();
        if (ctrl && Input.GetKeyDown(KeyCode.Y)) Redo();
        if (ctrl && Input.GetKeyDown(KeyCode.S)) Save();
        // Without the test for Ctrl, saving with Ctrl+S would also flip the side.
        if (!ctrl && Input.GetKeyDown(KeyCode.S)) ToggleSide();
        if (Input.GetKeyDown(KeyCode.F5)) Drive();
        if (Input.GetKeyDown(KeyCode.F6)) Prove();
        if (Input.GetKeyDown(KeyCode.Equals)) ChangeLimit(10);
        if (Input.GetKeyDown(KeyCode.Minus)) ChangeLimit(-10);
        if (Input.GetKeyDown(KeyCode.Delete) && SelectedPoint >= 0) DeletePoint(SelectedPoint);
        if (Input.GetKeyDown(KeyCode.Escape)) Back();
        // The key codes from Alpha1 on are consecutive: key 1 gives k = 0, Line, and key 8 gives k
        // = 7, Checkpoint.
        for (int k = 0; k < 8; k++)
            if (!ctrl && Input.GetKeyDown(KeyCode.Alpha1 + k)) SetTool((EditorTool)k);
    }

    // ------------------------------------------------------------ buttons and keys

    public void SetTool(EditorTool tool)
    {
        Tool = tool;
        // Both selections go, so S, +/- and Delete cannot change something picked with the tool
        // before.
        _selected = null;
        SelectedPoint = -1;
        _textsDirty = true;
    }

    /// <summary>The side for what is placed next, and for the selected station or junction.</summary>
    public void ToggleSide()
    {
        PlaceSide = PlaceSide == Side.Left ? Side.Right : Side.Left;
        var side = PlaceSide;
        switch (Selected)
        {
            case LevelStation s:
                // Setting the field is enough here: PlaceStationZones does not look at the side,
                // so the zones stay where they are.
                Document.Do("station side", d => s.Side = side);
                break;
            case LevelJunction j:
                // A junction goes through ChangeJunction instead, which takes out its approach and
                // failing zones and places them again for the wrong line's new course.
                Document.Do("junction side", d => RouteLayout.ChangeJunction(d, j, j.At, side, j.WrongLine.Length));
                break;
        }
        _textsDirty = true;
    }

    /// <summary>+/-: with the junction tool the selected junction's wrong line grows or shrinks by 50 units;
    /// otherwise the limit for new speed limits (and the selected one) by 10 km/h.</summary>
    public void ChangeLimit(int step)
    {
        if (Tool == EditorTool.Junction)
        {
            if (Selected is LevelJunction j)
            {
                // A step of 10 becomes 50 units. ChangeJunction may lengthen the line again,
                // because PlaceJunctionZones wants run-out plus 10 units beyond the failing zone's
                // start; shrinking can therefore stop above the lower bound given here.
                float length = Mathf.Clamp(j.WrongLine.Length + step * 5f, LevelLayoutRules.WrongLineRunOut, 2000f);
                Document.Do("wrong line length", d => RouteLayout.ChangeJunction(d, j, j.At, j.WrongLine.Side, length));
            }
            _textsDirty = true;
            return;
        }
        // The same range PlaceSpeedLimit clamps to; at 400 a further + changes nothing.
        LimitKmh = Math.Clamp(LimitKmh + step, 10, 400);
        if (Selected is LevelZone z && z.Tag == SceneTags.SpeedLimit)
        {
            int kmh = LimitKmh;
            // The zone takes LimitKmh itself, not its own limit moved by the step: with LimitKmh
            // at 60 and a selected zone of 100, + sets the zone to 70.
            Document.Do("speed limit", d => z.Limit = kmh);
        }
        _textsDirty = true;
    }

    /// <summary>The selected thing if it is still part of the route (an undo swaps the route for a copy).</summary>
    private object Selected
    {
        get
        {
            var d = Document.Data;
            return _selected switch
            {
                LevelStation s when d.Stations.Contains(s) => s,
                LevelJunction j when d.Junctions.Contains(j) => j,
                LevelZone z when d.Zones.Contains(z) => z,
                _ => null,
            };
        }
    }

    public void Undo()
    {
        if (Document.Undo()) SelectedPoint = -1;
    }

    public void Redo()
    {
        if (Document.Redo()) SelectedPoint = -1;
    }

    public void ToggleLand() =>
        Document.Do("land", d => d.Scenery.Theme = d.Scenery.Theme == SceneryTheme.Suburb ? SceneryTheme.Outback : SceneryTheme.Suburb);

    public void CycleTrees() => Document.Do("trees", d =>
    {
        // Goes up by quarters and starts over from full: 0.25 gives round(2) / 4 = 0.5, and 1
        // gives 0. Comparing with 0.99 lets a value just short of 1 count as full. Houses get the
        // same density.
        float next = d.Scenery.Trees >= 0.99f ? 0f : MathF.Round(d.Scenery.Trees * 4f + 1f) / 4f;
        d.Scenery.Trees = next;
        d.Scenery.Houses = next;
    });

    public void CycleSky() => Document.Do("sky", d =>
    {
        // Finds the present sky and takes the one after it, the last leading back to the first. A
        // colour not in the table ends the search at 4, and (4 + 1) % 4 gives the second entry.
        int k = 0;
        while (k < Skies.Length && Skies[k] != d.Scenery.Sky) k++;
        d.Scenery.Sky = Skies[(k + 1) % Skies.Length];
    });

    public void CycleFog() => Document.Do("fog", d =>
    {
        // Only the start distance identifies a fog; the end is then set along with it, so each
        // entry needs a start of its own.
        int k = 0;
        while (k < Fogs.Length && Fogs[k][0] != d.Fog.Start) k++;
        var next = Fogs[(k + 1) % Fogs.Length];
        d.Fog.Start = next[0];
        d.Fog.End = next[1];
    });

    /// <summary>Road cars looping over every crossing, or none.</summary>
    public void ToggleTraffic() => Document.Do("traffic", d =>
    {
        // Traffic on even one crossing counts as on and is cleared. Each entry names its crossing
        // by its position in d.Crossings; a route with no crossings stays off.
        if (d.Traffic.Crossings.Count > 0) d.Traffic.Crossings.Clear();
        else
            for (int k = 0; k < d.Crossings.Count; k++) d.Traffic.Crossings.Add(new LevelCrossingTraffic { Crossing = k, Cars = 2, Index = k });
    });

    public void ToggleRace() => Document.Do("race", d =>
    {
        // PlaceSide is only a preference: MakeRace takes the other side if a platform stands on
        // this one and none on that.
        if (d.Race != null) RouteLayout.RemoveRace(d);
        else RouteLayout.MakeRace(d, PlaceSide);
    });

    public void Save()
    {
        // Failures to write, a missing data folder among them, become a status message and the
        // editor goes on. RouteFiles.Save marks the document saved as its last act, so after a
        // failure it is not marked.
        try
        {
            string path = RouteFiles.Save(Document, EditorSession.LevelsFolder);
            _status = TextCatalogue.Format("editor.saved", Path.GetFileName(path));
            Debug.Log("Route saved to " + path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _status = TextCatalogue.Format("editor.saveFailed", ex.Message);
        }
        _textsDirty = true;
    }

    /// <summary>
    /// The name a new route goes by before it has a file: the title "Wren Park 2" gives
    /// "wren-park-2.json". Nothing is written here.
    /// </summary>
    private string RouteFileName => Document.FileName.Length > 0 ? Document.FileName : RouteFiles.SafeName(Document.Data.Title) + ".json";

    /// <summary>Plays the route at once; the menu hands back to the editor when the drive ends.</summary>
    public void Drive()
    {
        // Keys runs before the frame's own Refresh, so without this an edit made in the same frame
        // would be missing from Check.
        Refresh();
        if (!Check.IsGood)
        {
            // Set after Refresh, which wipes the status when the route has changed.
            _status = TextCatalogue.Get("editor.prove.notGood");
            _textsDirty = true;
            return;
        }
        string name = RouteFileName;
        // Geometry and digest come from the check in memory, so the route is driven as it stands,
        // saved or not.
        CustomRoutes.Playing = new CustomRoute
        {
            FileName = name, Id = Path.GetFileNameWithoutExtension(name), FullPath = name, Geometry = Check.Playable, Digest = CustomRoutes.DigestOf(Check.Text),
        };
        EditorSession.ReturnAfterDrive = true;
        SceneManager.LoadScene(GameScenes.CustomRouteScene);
    }

    /// <summary>Lets the autopilot drive the route headless; the result shows when it is in.</summary>
    public void Prove()
    {
        Refresh();
        if (!Check.IsGood)
        {
            _status = TextCatalogue.Get("editor.prove.notGood");
            _textsDirty = true;
            return;
        }
        // Uses the prover registered with the engine, or one within this process where there is
        // none.
        var prover = Engine.Current.GetService<IRouteProver>() ?? new InProcessRouteProver();
        // Nothing waits here; Refresh looks at the run each frame and shows when it is done.
        EditorSession.Proof = prover.Start(RouteFileName, Check.Text);
    }

    public void Back()
    {
        if (Document.IsChanged && !_leaveWarned)
        {
            _leaveWarned = true;
            _status = TextCatalogue.Get("editor.unsaved");
            _textsDirty = true;
            return;
        }
        // Leaving for the menu ends the session, whereas Drive keeps it for the return.
        EditorSession.Clear();
        SceneManager.LoadScene(GameScenes.MenuScene);
    }

    // ------------------------------------------------------------ showing

    private void Refresh()
    {
        bool routeChanged = Document.Version != _shownVersion || Check == null;
        if (routeChanged)
        {
            // A message stands until the next edit.
            if (_shownVersion >= 0 && !_keepStatus)
            {
                _leaveWarned = false;
                _status = "";
            }
            _keepStatus = false;
            // While a drag goes on only the lines are laid again; the full check runs when it ends.
            Check = Document.InGesture && Check != null ? RouteCheck.LinesOnly(Document.Data, Check) : RouteCheck.Run(Document.Data);
        }
        float zoom = MapCamera.orthographicSize;
        // Panning alone does not lay the route again; only the grid below follows the camera each
        // frame.
        if (routeChanged || zoom != _shownZoom || Screen.height != _shownScreenHeight)
        {
            // The first pass is tested apart because _shownTheme starts at the enum's default,
            // which may equal the route's theme and would leave the ground undrawn.
            if (Document.Data.Scenery.Theme != _shownTheme || _shownVersion < 0) _map.Ground(_shownTheme = Document.Data.Scenery.Theme);
            _map.Route(Document.Data, Check, UnitsPerPixel, Tool == EditorTool.Line ? SelectedPoint : -1, _labels);
            ShowScale();
        }
        int language = (int)Prefs.Language;
        if (routeChanged || _textsDirty || language != _shownLanguage) ShowTexts();
        var cam = MapCamera.transform.position;
        // Passes the larger half of the view, so the grid reaches the edges in either shape: size
        // 1000 gives 1600 at an aspect of 1.6, and 1000 in an upright window.
        _map.Grid(new Vector2(cam.x, cam.z), zoom * MathF.Max(1f, MapCamera.aspect), UnitsPerPixel);
        var proof = EditorSession.Proof;
        // A run is shown when it is a new object and again when it finishes, not on the frames
        // between.
        if (proof != _shownProof || proof != null && proof.Done != _shownProofDone) ShowProof(proof);
        // Recorded last, as the steps above still compare with the old values and take a negative
        // version for the first pass.
        _shownVersion = Document.Version;
        _shownZoom = zoom;
        _shownScreenHeight = Screen.height;
        _shownLanguage = language;
        _textsDirty = false;
    }

    private void ShowScale()
    {
        if (ScaleBar == null) return;
        float spacing = RouteMapView.GridSpacing(UnitsPerPixel);
        // The bar is one grid spacing long. sizeDelta is in canvas units, so screen pixels are
        // divided by the canvas scale: 100 units at 0.5 units a pixel are 200 pixels, or 100
        // canvas units at scale 2. The floor of 0.01 prevents a division by zero.
        float pixels = spacing / UnitsPerPixel;
        float scale = Canvas != null ? MathF.Max(0.01f, Canvas.scaleFactor) : 1f;
        ScaleBar.rectTransform.sizeDelta = new Vector2(pixels / scale, 6f);
        if (ScaleText != null)
        {
            float metres = spacing * TrainThrottle.MetresPerUnit;
            ScaleText.text = metres >= 1000f ? TextCatalogue.Format("editor.scale.km", metres / 1000f) : TextCatalogue.Format("editor.scale", metres);
        }
    }

    private void ShowTexts()
    {
        var d = Document.Data;
        string title = d.Title.Length > 0 ? d.Title : TextCatalogue.Get("editor.title");
        TitleText.text = title + "   " + TextCatalogue.Format("editor.length", RouteLayout.Kilometres(Check.LengthUnits)) + (Document.IsChanged ? " *" : "");
        // A message goes before the verdict; with none, the count joins the check's faults and
        // those found on opening.
        StatusText.text = _status.Length > 0 ? _status : Check.IsGood ? TextCatalogue.Get("editor.good") : TextCatalogue.Format("editor.faults", Check.Faults.Count + Document.OpenFaults.Count);
        // The colour follows the check even while a message is shown.
        StatusText.color = Check.IsGood ? new Color(0.5f, 1f, 0.55f) : new Color(1f, 0.55f, 0.45f);
        // One row counter runs through all three loops: with 8 rows, 3 check faults and 2 from
        // opening, the last 3 rows are blanked so no old fault stays on show.
        int row = 0;
        for (int k = 0; k < Check.Faults.Count && row < FaultTexts.Length; k++, row++)
            FaultTexts[row].text = $"{k + 1}. {Check.Faults[k].Thing}: {Check.Faults[k].Words}";
        // What the file held that could not be read, while nothing has been edited.
        for (int k = 0; k < Document.OpenFaults.Count && row < FaultTexts.Length && Document.Version == 0; k++, row++)
        {
            var said = RouteCheck.Explain(Document.OpenFaults[k], d, Check.Lines);
            FaultTexts[row].text = $"• {said.Thing}: {said.Words}";
        }
        for (; row < FaultTexts.Length; row++) FaultTexts[row].text = "";
        HintText.text = TextCatalogue.Get(Tool == EditorTool.Line ? "editor.hint.line" : Tool == EditorTool.SpeedLimit ? "editor.hint.limit" : "editor.hint.place");
        SideText.text = TextCatalogue.Get(PlaceSide == Side.Left ? "editor.side.left" : "editor.side.right");
        // With no junction selected the junction tool shows the speed limit as the other tools do.
        LimitText.text = Tool == EditorTool.Junction && Selected is LevelJunction selected
            ? TextCatalogue.Format("editor.wrongLine.length", (int)(selected.WrongLine.Length * TrainThrottle.MetresPerUnit))
            : TextCatalogue.Format("editor.limit.value", LimitKmh);
        LandText.text = TextCatalogue.Get(d.Scenery.Theme == SceneryTheme.Outback ? "editor.theme.outback" : "editor.theme.suburb");
        TreesText.text = TextCatalogue.Format("editor.density", (int)MathF.Round(d.Scenery.Trees * 100f));
        SkyText.text = TextCatalogue.Get("editor.sky");
        SkyText.color = d.Scenery.Sky;
        FogText.text = TextCatalogue.Format("editor.fog", (int)(d.Fog.Start * TrainThrottle.MetresPerUnit));
        TrafficText.text = TextCatalogue.Get(d.Traffic.Crossings.Count > 0 ? "editor.traffic.on" : "editor.traffic.off");
        RaceText.text = TextCatalogue.Get(d.Race != null ? "editor.race.on" : "editor.race.off");
        for (int k = 0; k < ToolMarks.Length; k++) ToolMarks[k].enabled = k == (int)Tool;
        // Comes last, so what it writes stands over the texts set above.
        if (_typing != Typing.None) ShowTyping();
    }

    private void ShowProof(RouteProofRun proof)
    {
        // Recorded before the null test; otherwise a screen without ProofText would come back here
        // every frame.
        _shownProof = proof;
        _shownProofDone = proof != null && proof.Done;
        if (ProofText == null) return;
        if (proof == null) ProofText.text = "";
        else if (!proof.Done) ProofText.text = TextCatalogue.Get("editor.prove.running");
        else ProofText.text = proof.Completed ? TextCatalogue.Format("editor.prove.complete", proof.Seconds) : TextCatalogue.Format("editor.prove.failed", proof.Reason);
        // Red only for a run that finished without completing the route; a run still going keeps
        // the blue.
        if (ProofText != null) ProofText.color = proof != null && proof.Done && !proof.Completed ? new Color(1f, 0.55f, 0.45f) : new Color(0.6f, 0.9f, 1f);
    }
}
