/*
 * Plays the route editor in a headless game, from pointer and key input to the edited document and
 * the texts on screen. OpenEditor hands a document over through the static EditorSession and boots
 * the scene; the helpers then click, drag and type, with OnLine turning a distance along the route
 * into a screen position. LayRoute lays a complete good route by input alone, and several tests go
 * on from it. EditorSession and CustomRoutes.Playing outlive a scene, so Dispose clears them.
 */
using Velmora.Game;
using Velmora.Game.Editor;
using Velmora.Game.Frontend;
using Velmora.Game.World;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

/// <summary>The route editor's scene played as a player does: pointer presses, drags, the wheel,
/// keys and buttons, through the headless host and the real editor.</summary>
public class RouteEditorScreenTests : IDisposable
{
    private const string Canvas = RouteEditorBuilder.CanvasName;
    /// <summary>
    /// Adverts are off so that no banner takes part in these tests; the one about the advert strip
    /// makes its own game.
    /// </summary>
    private readonly TestGame _game = TestGame.OfGame(o => o.NoAds = true);

    public void Dispose()
    {
        // These are static: left set, they would hand this test's route to the next one.
        EditorSession.Clear();
        CustomRoutes.Playing = null;
        _game.Dispose();
    }

    /// <summary>
    /// Looked up anew on each use, because loading a scene replaces the screen and a variable kept
    /// from before still points to the old one.
    /// </summary>
    private RouteEditorScreen Screen => _game.Engine.FindObjectOfType<RouteEditorScreen>(false);

    private RouteEditorScreen OpenEditor(RouteDocument doc = null)
    {
        // Must be set before the boot, since the scene takes its document from the session as it
        // starts.
        EditorSession.Document = doc ?? RouteDocument.New();
        _game.Boot(GameScenes.EditorScene);
        _game.Step(2);
        return Screen;
    }

    private void ClickAt(Vector2 screen)
    {
        // Press and release at one spot count as a click; with movement between them the editor
        // sees a drag.
        _game.Host.PressPointer(screen);
        _game.Host.ReleasePointer();
    }

    private void DragFromTo(Vector2 from, Vector2 to)
    {
        _game.Host.PressPointer(from);
        // The last of the four moves lands exactly on the target, as 4 / 4f is 1. The float
        // divisor matters: whole-number division would give 0 for the first three.
        for (int k = 1; k <= 4; k++) _game.Host.MovePointer(Vector2.Lerp(from, to, k / 4f));
        _game.Host.ReleasePointer();
    }

    /// <summary>Where on the screen a place along the main line is.</summary>
    private static Vector2 OnLine(RouteEditorScreen screen, float along)
    {
        // Needs a route that already has a line. The result holds only for the present view, so it
        // has to be asked for again after a pan or a zoom.
        var p = screen.Check.Lines.Main.PositionAt(along);
        return screen.ScreenOf(new Vector2(p.x, p.z));
    }

    private void Chord(KeyCode key)
    {
        // Control is held down over the whole tap, so the editor sees the two keys together.
        _game.Host.Input.SetKey(KeyCode.LeftControl, true);
        _game.TapKey(key);
        _game.Host.Input.SetKey(KeyCode.LeftControl, false);
        _game.Step();
    }

    /// <summary>Two stations, a speed limit and a junction, laid with the pointer and the keys.</summary>
    private RouteEditorScreen LayRoute()
    {
        var screen = OpenEditor();
        // Three clicks up the screen make the line. Its length is checked at once, because the
        // final station is placed at 1250 below and would not fit on a shorter one.
        foreach (var p in new[] { new Vector2(560, 150), new Vector2(560, 400), new Vector2(590, 640) }) ClickAt(p);
        Assert.Equal(3, screen.Document.Data.Route.Count);
        Assert.True(screen.Check.LengthUnits > 1400f, screen.Check.LengthUnits.ToString());

        // The keys choose the tool and the next click uses it: 2 for the first station, 4 for the
        // final one, 5 for the speed limit and 6 for the junction.
        _game.TapKey(KeyCode.Alpha2);
        ClickAt(OnLine(screen, 110f));
        _game.TapKey(KeyCode.Alpha4);
        // Turns the final station's platform to the right before it is placed.
        _game.TapKey(KeyCode.S);
        ClickAt(OnLine(screen, 1250f));
        _game.TapKey(KeyCode.Alpha5);
        // Lowers the limit by a step before the drag, which gives the 50 asserted later.
        _game.TapKey(KeyCode.Minus);
        DragFromTo(OnLine(screen, 300f), OnLine(screen, 520f));
        _game.TapKey(KeyCode.Alpha6);
        ClickAt(OnLine(screen, 800f));
        _game.Step();
        return screen;
    }

    [Fact]
    public void A_route_laid_with_the_pointer_is_checked_good_and_undo_redo_step_through_it()
    {
        var screen = LayRoute();
        var d = screen.Document.Data;
        Assert.True(screen.Check.IsGood, string.Join("\n", screen.Check.Faults.Select(f => f.Fault.WithLine())));
        // No name was typed, so these are the names the editor gives by itself.
        Assert.Equal(new[] { "Kestrel", "Ormond" }, d.Stations.Select(s => s.Name));
        Assert.Equal(Side.Right, d.StationOf(StationRole.Final).Side);
        var limit = Assert.Single(d.Zones, z => z.Tag == Velmora.Game.Train.SceneTags.SpeedLimit);
        Assert.Equal(50, limit.Limit);
        // The drag covered 220 units, from 300 to 520; the range allows for the coarse steps of a
        // pointer on the map.
        Assert.InRange(limit.To - limit.From, 150f, 260f);
        Assert.InRange(Assert.Single(d.Junctions).At, 770f, 830f);
        Assert.Equal("Good: the route can be driven", _game.TextOf(Canvas + "/Status"));
        // The length is shown in kilometres: the line is over 1400 units, which at 2.5 m each is
        // over 3.5 km.
        Assert.StartsWith("Kestrel - Ormond   Line 3.", _game.TextOf(Canvas + "/Title"));

        // The junction just placed is the selected one: S turns its wrong line to the other side, + lengthens it.
        var junction = d.Junctions[0];
        // Noted before the keys change it, to compare against both after the lengthening and after
        // the undo.
        float length = junction.WrongLine.Length;
        _game.TapKey(KeyCode.S);
        _game.TapKey(KeyCode.Equals);
        Assert.Equal(Side.Left, junction.WrongLine.Side);
        Assert.Equal(length + 50f, junction.WrongLine.Length);
        // With the wrong line on the left the right way is on the right, so the approach's tag has
        // to change sides as well.
        Assert.Equal(Velmora.Game.Train.SceneTags.TrackChangeRight, RouteLayout.ApproachOf(d, junction).Tag);
        Assert.True(screen.Check.IsGood, string.Join("\n", screen.Check.Faults.Select(f => f.Fault.WithLine())));
        // Turning and lengthening are two edits, so two undos bring back the junction as it was
        // placed.
        screen.Undo();
        screen.Undo();
        // Read again after the undo, so that the check does not rest on an object from before it.
        d = screen.Document.Data;
        Assert.Equal((Side.Right, length), (d.Junctions[0].WrongLine.Side, d.Junctions[0].WrongLine.Length));

        // Ctrl+Z takes the junction away in one step, Ctrl+Y brings it back.
        Chord(KeyCode.Z);
        Assert.Empty(screen.Document.Data.Junctions);
        Chord(KeyCode.Y);
        Assert.Single(screen.Document.Data.Junctions);
        // The buttons must do the same as the key chords above.
        _game.Click(Canvas + "/UNDOBtn");
        Assert.Empty(screen.Document.Data.Junctions);
        _game.Click(Canvas + "/REDOBtn");
        Assert.Single(screen.Document.Data.Junctions);
    }

    /// <summary>
    /// Knows letters, digits and the space only: any other character would be taken for a letter
    /// and give a wrong key. '2' becomes Alpha0 + 2, and 'R' becomes A + 17 with Shift held.
    /// </summary>
    private void Type(string text)
    {
        foreach (char c in text)
        {
            bool upper = char.IsUpper(c);
            if (upper) _game.Host.Input.SetKey(KeyCode.LeftShift, true);
            _game.TapKey(c == ' ' ? KeyCode.Space : char.IsDigit(c) ? KeyCode.Alpha0 + (c - '0') : KeyCode.A + (char.ToLowerInvariant(c) - 'a'));
            if (upper) _game.Host.Input.SetKey(KeyCode.LeftShift, false);
        }
    }

    [Fact]
    public void The_title_and_a_station_name_are_typed_on_the_keyboard_as_one_edit_each()
    {
        var screen = LayRoute();
        _game.TapKey(KeyCode.F2);
        // More presses than the old title needs; those on an empty text do nothing.
        for (int k = 0; k < 20; k++) _game.TapKey(KeyCode.Backspace);
        Type("Ridge Line 2");
        _game.Step();
        // The underscore is the caret behind the text being typed.
        Assert.StartsWith("Title: Ridge Line 2_", _game.TextOf(Canvas + "/Status"));
        // While a name is typed the keys type: the 2 did not take the station tool.
        Assert.Equal(EditorTool.Junction, screen.Tool);
        _game.TapKey(KeyCode.Return);
        Assert.Equal("Ridge Line 2", screen.Document.Data.Title);

        // Takes the final station's tool, so that F3 renames that station.
        _game.TapKey(KeyCode.Alpha4);
        _game.TapKey(KeyCode.F3);
        for (int k = 0; k < 10; k++) _game.TapKey(KeyCode.Backspace);
        // The first station already has this name, so Return must refuse it and keep the old one.
        Type("Kestrel");
        _game.TapKey(KeyCode.Return);
        Assert.Equal("Ormond", screen.Document.Data.StationOf(StationRole.Final).Name);
        _game.Step();
        Assert.Equal("\"Kestrel\" is the name of another station", _game.TextOf(Canvas + "/Status"));
        // Typing starts again from the present name, so an X without backspaces makes "OrmondX".
        _game.TapKey(KeyCode.F3);
        Type("X");
        _game.TapKey(KeyCode.Return);
        Assert.Equal("OrmondX", screen.Document.Data.StationOf(StationRole.Final).Name);

        // One undo removes the whole rename. The title, an earlier edit, stays, and the refused
        // name has left no step of its own.
        screen.Undo();
        Assert.Equal("Ormond", screen.Document.Data.StationOf(StationRole.Final).Name);
        Assert.Equal("Ridge Line 2", screen.Document.Data.Title);
        Assert.True(RouteCheck.Run(screen.Document.Data).IsGood);
    }

    [Fact]
    public void A_steady_editor_frame_allocates_nothing_while_the_pointer_roams_the_map()
    {
        LayRoute();
        int frame = 0;
        long allocated = Allocations.Of(() =>
        {
            // Moves the pointer across 300 pixels so that hovering does real work in the frames.
            // The measured action itself must not allocate either, or the count would no longer be
            // 0.
            _game.Host.Input.PointerPosition = new Vector2(400 + frame % 300, 300);
            _game.Step();
            frame++;
        }, 200);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Points_are_dragged_and_deleted_the_land_pans_and_the_wheel_zooms_about_the_pointer()
    {
        var screen = OpenEditor();
        foreach (var p in new[] { new Vector2(560, 150), new Vector2(560, 400), new Vector2(590, 640) }) ClickAt(p);
        var before = screen.Document.Data.Route[1];

        // A point dragged is one edit.
        DragFromTo(new Vector2(560, 400), new Vector2(620, 420));
        var moved = screen.Document.Data.Route[1];
        // The point has to end under the pointer, within one unit on the map.
        Assert.True(Vector2.Distance(screen.WorldAt(new Vector2(620, 420)), moved) < 1f);
        screen.Undo();
        Assert.Equal(before, screen.Document.Data.Route[1]);

        // Right-click deletes the point under the pointer.
        _game.Host.Input.PointerPosition = new Vector2(590, 640);
        _game.Host.Input.SetKey(KeyCode.Mouse1, true);
        _game.Step();
        _game.Host.Input.SetKey(KeyCode.Mouse1, false);
        _game.Step();
        Assert.Equal(2, screen.Document.Data.Route.Count);

        // Dragging empty land pans; it adds no point.
        var camera = screen.MapCamera.transform.position;
        DragFromTo(new Vector2(800, 300), new Vector2(700, 300));
        Assert.Equal(2, screen.Document.Data.Route.Count);
        // The land follows the pointer: a drag of 100 pixels to the left moves the camera to the
        // right, by more than 2.5 units a pixel at this zoom.
        Assert.True(screen.MapCamera.transform.position.x - camera.x > 250f);

        // The wheel zooms in, keeping the land under the pointer where it was.
        var pointer = new Vector2(450, 500);
        _game.Host.MovePointer(pointer);
        // Noted before zooming: the same screen position must show the same land afterwards.
        var under = screen.WorldAt(pointer);
        float size = screen.MapCamera.orthographicSize;
        _game.Host.Input.WheelNotches = 2f;
        _game.Step();
        // The orthographic size is half the height of the view, so a smaller value means a closer
        // look.
        Assert.True(screen.MapCamera.orthographicSize < size * 0.7f);
        Assert.True(Vector2.Distance(under, screen.WorldAt(pointer)) < 0.5f);
        Assert.EndsWith(" m", _game.TextOf(Canvas + "/Scale"));
    }

    [Fact]
    public void A_fault_is_shown_on_the_map_at_its_place_and_in_the_list()
    {
        var doc = RouteEditorModelTests.TwoStationRoute();
        doc.Do("squeeze", d =>
        {
            // The zone then begins 40 units before the points at 1000, which the list below gives
            // as 100 m.
            var a = RouteLayout.ApproachOf(d, d.Junctions[0]);
            a.From = 960f;
            a.To = 980f;
        });
        var screen = OpenEditor(doc);
        Assert.Equal("1 fault(s) to mend", _game.TextOf(Canvas + "/Status"));
        Assert.StartsWith("1. Junction approach: the approach to Junction 1 begins 100 m before its points", _game.TextOf(Canvas + "/Fault0"));
        // The marker carries the number of its row in the list, which is how the player matches
        // the two.
        var marker = _game.Engine.FindObjectsOfType<TextMesh>(false).Single(t => t.text == "1");
        // 970 is the middle of the squeezed zone.
        var at = screen.Check.Lines.Main.PositionAt(970f);
        Assert.True(Vector2.Distance(new Vector2(marker.transform.position.x, marker.transform.position.z), new Vector2(at.x, at.z)) < 1f);

        // DRIVE and PROVE wait for a good route.
        _game.Click(Canvas + "/DRIVEBtn");
        // Time enough for a scene change to happen, so that staying in the editor means something.
        _game.Step(2);
        Assert.Equal(GameScenes.EditorScene, _game.Engine.SceneIndex);
        Assert.Equal("Mend the faults first", _game.TextOf(Canvas + "/Status"));
    }

    [Fact]
    public void Save_writes_the_levels_folder_and_the_proof_and_the_drive_play_the_route()
    {
        var screen = LayRoute();
        _game.Click(Canvas + "/SAVEBtn");
        _game.Step();
        // The route was given no title, so the file name is made from the two station names.
        string saved = Path.Combine(CustomRoutes.FolderIn(_game.DataDir), "kestrel-ormond.json");
        Assert.Equal("Saved as kestrel-ormond.json", _game.TextOf(Canvas + "/Status"));
        var read = CustomRoutes.Read(saved);
        Assert.True(read.IsPlayable, read.Refusal);

        // The proof runs inside the editor: its result appears there and the scene does not
        // change.
        _game.TapKey(KeyCode.F6);
        _game.Step(2);
        Assert.StartsWith("Proved: complete in ", _game.TextOf(Canvas + "/Proof"));
        Assert.Equal(GameScenes.EditorScene, _game.Engine.SceneIndex);

        _game.Click(Canvas + "/DRIVEBtn");
        _game.Step(2);
        Assert.Equal(GameScenes.CustomRouteScene, _game.Engine.SceneIndex);
        Assert.Equal("kestrel-ormond.json", CustomRoutes.Playing.FileName);
        // The drive over, the game goes to its menu, which hands back to the editor and its route.
        int version = screen.Document.Version;
        // Shows the busy sign by hand, so the assertion below proves that coming back to the
        // editor takes it away.
        Handheld.StartActivityIndicator();
        SceneManager.LoadScene(GameScenes.MenuScene);
        _game.Step(3);
        Assert.Equal(GameScenes.EditorScene, _game.Engine.SceneIndex);
        // The same version, and an undo history still present, show that the editor got back the
        // document itself and not one loaded again from the file.
        Assert.Equal(version, Screen.Document.Version);
        Assert.False(_game.Device.BusyIndicatorShown);
        Assert.True(Screen.Document.CanUndo);
    }

    [Fact]
    public void My_routes_opens_the_editor_on_a_new_route_or_on_a_file_and_a_refused_one_shows_its_faults()
    {
        string levels = CustomRoutes.FolderIn(_game.DataDir);
        Directory.CreateDirectory(levels);
        string broken = Path.Combine(levels, "a-broken.json");
        // JSON cut off in the middle, so the file cannot be read at all.
        File.WriteAllText(broken, "{ \"route\": ");
        _game.Boot(GameScenes.MenuScene);
        // Lets the menu's opening run to its end before its buttons are clicked.
        _game.RunFor(8f);
        _game.Click("MenuCanvas/MenuPanel/CustomRoutesBtn");
        // The broken file is the only one in the folder and so has the first row.
        _game.Click("MenuCanvas/" + MenuScreens.CustomRoutesPanelName + "/Route0/EditBtn");
        _game.Step(3);
        Assert.Equal(GameScenes.EditorScene, _game.Engine.SceneIndex);
        Assert.StartsWith("a-broken.json: 1 fault(s) in the file as opened", _game.TextOf(Canvas + "/Status"));
        // The JSON fault may stand in either of the first two rows, so both are searched.
        Assert.Contains("not valid JSON", _game.TextOf(Canvas + "/Fault0") + _game.TextOf(Canvas + "/Fault1"));
        Assert.Equal(new[] { broken }, Directory.GetFiles(levels));

        // Leaving with nothing changed goes straight back; a new route starts empty.
        _game.Click(Canvas + "/BACKBtn");
        _game.RunFor(8f);
        _game.Click("MenuCanvas/MenuPanel/CustomRoutesBtn");
        _game.Click("MenuCanvas/" + MenuScreens.CustomRoutesPanelName + "/NewRouteBtn");
        _game.Step(3);
        Assert.Equal(GameScenes.EditorScene, _game.Engine.SceneIndex);
        Assert.Empty(Screen.Document.Data.Route);
        // Neither opening the broken file nor starting a new route may write anything to the
        // folder.
        Assert.Equal(new[] { broken }, Directory.GetFiles(levels));
    }

    [Fact]
    public void The_menus_advert_strip_leaves_the_editors_top_bar_free_and_comes_back_with_the_menu()
    {
        // The game made for the class has adverts off, so this test needs one of its own, disposed
        // of at its end.
        using var game = TestGame.OfGame(o => o.NoAds = false);
        Velmora.Game.Services.Ads.Initialise(true); // as scene 0 would
        // Looks at the children's own active flags, so it answers for whichever banner happens to
        // be shown.
        bool AnyBanner()
        {
            var banners = game.Find("AdsCanvas/Banners").transform;
            for (int i = 0; i < banners.childCount; i++) if (banners.GetChild(i).gameObject.activeSelf) return true;
            return false;
        }
        game.Boot(GameScenes.MenuScene);
        game.RunFor(8f);
        // Must hold before the editor opens, or the missing banner there would prove nothing.
        Assert.True(AnyBanner());
        game.Click("MenuCanvas/MenuPanel/CustomRoutesBtn");
        game.Click("MenuCanvas/" + MenuScreens.CustomRoutesPanelName + "/NewRouteBtn");
        game.Step(3);
        Assert.Equal(GameScenes.EditorScene, game.Engine.SceneIndex);
        Assert.False(AnyBanner());
        game.Click(Canvas + "/BACKBtn");
        game.RunFor(8f);
        Assert.Equal(GameScenes.MenuScene, game.Engine.SceneIndex);
        Assert.True(AnyBanner());
    }

    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, 150)]
    [InlineData(1140, 660, 100)]
    public void The_tool_column_stays_clear_of_the_settings_bar_at_every_ui_scale(int w, int h, int percent)
    {
        // Size and scale are set before the editor opens, so it is laid out for them from the
        // start.
        _game.Host.SetScreen(w, h);
        _game.Engine.UI.UserScale = percent / 100f;
        OpenEditor();
        var bar = _game.Find(Canvas + "/SettingsBar").GetComponent<RectTransform>().GetScreenRect();
        var top = _game.Find(Canvas + "/TopBar").GetComponent<RectTransform>().GetScreenRect();
        // The buttons beside the map, completed by Tool1 to Tool8 below.
        var column = new List<string> { "SideBtn", "LimitDownBtn", "LimitUpBtn", "Limit" };
        for (int k = 1; k <= 8; k++) column.Add("Tool" + k);
        foreach (var name in column)
        {
            var r = _game.Find(Canvas + "/" + name).GetComponent<RectTransform>().GetScreenRect();
            // Screen y grows upwards: the settings bar is at the bottom and the top bar above, so
            // the column has to fit between the edge of one and the edge of the other. Touching is
            // allowed.
            Assert.True(r.yMin >= bar.yMax && r.yMax <= top.yMin, $"{name} at {r} is not between the settings bar {bar} and the top bar {top} in {w}x{h} at {percent} %");
        }
    }

    [Fact]
    public void In_a_tall_window_the_settings_row_and_the_title_stay_on_screen_and_clear_of_the_buttons()
    {
        _game.Host.SetScreen(450, 900);
        OpenEditor();
        _game.Step();
        string[] settings = { "LandBtn", "TreesBtn", "SkyBtn", "FogBtn", "TrafficBtn", "RaceBtn" };
        string[] top = { "BACKBtn", "UNDOBtn", "REDOBtn", "SAVEBtn", "DRIVEBtn", "PROVEBtn" };
        var title = _game.Find(Canvas + "/Title").GetComponent<RectTransform>().GetScreenRect();
        foreach (var name in settings.Concat(top))
        {
            var r = _game.Find(Canvas + "/" + name).GetComponent<RectTransform>().GetScreenRect();
            Assert.True(r.xMin >= 0 && r.xMax <= 450 && r.yMin >= 0 && r.yMax <= 900, $"{name} at {r} leaves the 450x900 window");
            // Two rectangles overlap only if they do so on both axes; with strict comparisons,
            // edges that merely touch do not count.
            bool overlap = title.xMin < r.xMax && r.xMin < title.xMax && title.yMin < r.yMax && r.yMin < title.yMax;
            Assert.False(overlap, $"the title at {title} runs under {name} at {r}");
        }
        Assert.True(title.xMin >= 0 && title.yMin >= 0 && title.yMax <= 900, $"the title at {title} leaves the window");
    }
}
