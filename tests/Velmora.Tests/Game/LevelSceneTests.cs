/*
 * Boots level scenes in a headless host and checks what stands in them, from stations and stop
 * markers to doors, junctions and the wreck. Tests call Boot, mostly take the scene's parts from
 * LevelSceneRefs, then change them directly and let frames pass with Step or RunFor before looking
 * again. A saved choice has to be in the store, and a level folder in LevelFile.Folder, before
 * Boot, because the scene is built from them there.
 */
using Velmora.Game;
using Velmora.Game.Play;
using Velmora.Game.Progress;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Tests.Game;

public class LevelSceneTests
{
    /// <summary>
    /// Without a store the level starts from an empty MemoryStore, so nothing saved by one test
    /// reaches another. The frame stepped after the boot is part of the setup: by its end a level
    /// that cannot be loaded has already fallen back to the menu, as the bad-file test expects.
    /// </summary>
    private static HeadlessHost Boot(int level, MemoryStore store = null)
    {
        var options = new GameOptions { Level = level, NoAds = true };
        var host = GameBoot.CreateHeadless(options, store ?? new MemoryStore());
        host.Boot(GameBoot.FirstScene(options));
        host.Step();
        return host;
    }

    private static LevelSceneRefs Refs() => EngineObject.FindObjectOfType<LevelSceneRefs>();

    private static string[] Errors(HeadlessHost host) =>
        host.Engine.Log.Captured.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

    [Theory]
    [InlineData(1, new[] { "Camellia", "Rydalmere", "Dundas" })]
    [InlineData(2, new[] { "Adeliade", "Alice Springs", "Darwin" })]
    [InlineData(3, new[] { "Carramar", "Villawood", "Leightonfield" })]
    [InlineData(4, new[] { "Hotsworhty", "East Hills", "Panania" })]
    [InlineData(5, new[] { "West Ryde", "Denistone", "Eastwood" })]
    [InlineData(6, new[] { "Narwee", "Beverly Hills", "Kingsgrove" })]
    [InlineData(7, new[] { "Werrington", "St Marys", "Mount Druitt" })]
    [InlineData(8, new[] { "Seven Hills", "Toongabbie", "Pendle Hill" })]
    [InlineData(9, new[] { "Flemington", "Homebush", "Strathfield" })]
    [InlineData(10, new[] { "Asquith", "Mount Colah", "Mount Kuring-gai" })]
    [InlineData(11, new[] { "Guildford", "Merrylands", "Harris Park" })]
    [InlineData(12, new[] { "Doonside", "Rooty Hill", "Mount Druitt" })]
    [InlineData(13, new[] { "Wentworth Falls", "Leura", "Katoomba" })]
    [InlineData(14, new[] { "Kulgera", "Alice Springs", "Barrow Creek" })]
    [InlineData(15, new[] { "Pennant Hills", "Thornleigh", "Normanhurst" })]
    public void A_level_scene_holds_what_the_rules_look_up(int level, string[] stations)
    {
        using var host = Boot(level);
        Assert.Empty(Errors(host));
        // Scene 1 is the menu, so level 1 is scene 2 and level 15 is scene 16. A failed load would
        // show up here as 1.
        Assert.Equal(level + 1, host.Engine.SceneIndex);
        var refs = Refs();
        Assert.Equal(level, refs.levelNum);
        foreach (var path in new[] { TrainCollisionScript.RightArrowPath, TrainCollisionScript.LeftArrowPath, "Canvas/PanelRaceBtnsPanel/RankShow" })
            Assert.NotNull(host.Find(path));
        Assert.NotNull(GameObject.Find("CameraTarget_Main"));
        Assert.Equal(SceneTags.Player, refs.Train.Train.tag);
        Assert.Equal(SceneTags.Player, refs.TrainCollisionScriptScript.gameObject.tag);
        Assert.Equal(stations, refs.Stations.InRouteOrder.Select(s => s.name.Substring("Station_".Length)));
        var boards = EngineObject.FindObjectsOfType<TextMesh>().Select(t => t.text).ToHashSet();
        // The first argument is the larger set: each station name has to be on some board, while
        // boards with other text are allowed.
        Assert.Subset(boards, stations.ToHashSet());
        Assert.Equal(SceneTags.StopPoint, refs.Zones.StopMarker.tag);
        Assert.Equal(SceneTags.StopPointMulti, refs.Zones.StopMarkerMulti.tag);
        Assert.Equal(SceneTags.MissionFailed, refs.Zones.MissionFailedColliderMulti.tag);
        Assert.Equal("MissionFailedColliderMulti", refs.Zones.MissionFailedColliderMulti.name);
        // The train stands still at its first platform, the doors' animators ready.
        Assert.Equal(0f, refs.Train.EngineController.speed);
        Assert.NotNull(refs.Train.DoorAnimators[4]);
        Assert.Equal(5, new[] { refs.Train.DoorAnimators[0], refs.Train.DoorAnimators[1], refs.Train.DoorAnimators[2], refs.Train.DoorAnimators[3], refs.Train.DoorAnimators[4] }.Distinct().Count());
        Assert.False(refs.TrainCollisionScriptScript.MissionFailedBool);
    }

    [Fact]
    public void The_rules_find_the_junction_arrows_while_the_driving_panel_is_hidden()
    {
        using var host = Boot(3);
        var refs = Refs();
        host.Find("Canvas/PanelRaceBtnsPanel").SetActive(false);
        var rules = refs.TrainCollisionScriptScript;
        // Cleared so that the old reference cannot satisfy the check below. Switching the train
        // off and on makes the rules look the arrow up again, now under an inactive panel, where a
        // search of active objects alone would find nothing.
        rules.RightIndicator = null;
        refs.Train.Train.SetActive(false);
        refs.Train.Train.SetActive(true);
        Assert.NotNull(rules.RightIndicator);
        Assert.Same(host.Find(TrainCollisionScript.RightArrowPath).GetComponent<Image>(), rules.RightIndicator);
        Assert.Equal(Color.red, rules.LeftIndicator.color);
    }

    /// <summary>
    /// Four trains exist, numbered 0 to 3. A stored 2 or 3 is shown as it is, while 7 and -2 fall
    /// outside the range and give train 0 with one warning each.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0)]
    [InlineData(3, 3, 0)]
    [InlineData(7, 0, 1)]
    [InlineData(-2, 0, 1)]
    public void The_garage_train_is_the_one_shown_on_every_car(int stored, int shown, int warnings)
    {
        var store = new MemoryStore();
        store.SetInt(Keys.TruckSelected, stored);
        using var host = Boot(1, store);
        var refs = Refs();
        var drive = refs.Train.Drive;
        Assert.Equal(4, drive.trainBody.Length);
        Assert.Equal(4, drive.trainBody2.Length);
        for (int k = 0; k < 4; k++) Assert.Equal(k == shown, drive.trainBody[k].activeSelf);
        var coaches = refs.Train.Train.transform;
        for (int c = 1; c <= 4; c++)
        {
            var coach = coaches.Find("Coach" + c);
            var looks = Enumerable.Range(0, coach.childCount).Select(coach.GetChild).Where(t => t.name.StartsWith("Body_")).ToArray();
            Assert.Equal(4, looks.Length);
            for (int k = 0; k < 4; k++) Assert.Equal(k == shown, looks[k].gameObject.activeInHierarchy);
        }
        Assert.Equal(warnings, host.Engine.Log.Captured.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("TruckSelected")));
        Assert.Empty(Errors(host));
    }

    [Fact]
    public void The_four_garage_trains_look_different()
    {
        using var host = Boot(1);
        var bodies = Refs().Train.Drive.trainBody.Select(b => b.GetComponent<MeshRenderer>().mesh).ToArray();
        Assert.Equal(4, bodies.Select(m => m.Id).Distinct().Count());
        // Separate meshes could still be painted alike, so the colours are compared as well: up to
        // six distinct ones per body, lowest red first, joined into one string.
        var palettes = bodies.Select(m => string.Join(",", m.colors.Distinct().OrderBy(c => c.r).Take(6))).ToArray();
        Assert.Equal(4, palettes.Distinct().Count());
    }

    [Fact]
    public void The_doors_slide_open_and_shut_as_the_animator_says()
    {
        using var host = Boot(1);
        var anim = Refs().Train.DoorAnimators[2];
        var doors = anim.GetComponent<TrainDoors>();
        var leaf = doors.leaves[0];
        // The level opens the doors at its start; shut is where a leaf rests closed.
        var shut = doors.closedPositions[0];
        // Both flags are set together so that they do not contradict each other. The second that
        // follows has to carry the leaf all the way, since its position is compared for equality
        // with the end position.
        anim.SetBool(TrainDoors.DoorOpen, true);
        anim.SetBool(TrainDoors.DoorClosed, false);
        host.RunFor(1f);
        Assert.Equal(doors.openPositions[0], leaf.localPosition);
        anim.SetBool(TrainDoors.DoorOpen, false);
        anim.SetBool(TrainDoors.DoorClosed, true);
        host.RunFor(1f);
        Assert.Equal(shut, leaf.localPosition);
    }

    [Fact]
    public void The_train_moves_along_the_line_with_its_coaches_behind_and_its_wheels_turning()
    {
        using var host = Boot(1);
        var refs = Refs();
        var engine = refs.Train.Engine.transform;
        var coach4 = refs.Train.Train.transform.Find("Coach4");
        var axle = refs.Train.Drive.Wheels[0].transform;
        var still = axle.localRotation;
        var start = engine.position;
        refs.Train.Drive.ScrollbarSize.value = 0.9f;
        host.RunFor(10f);
        // From rest, a steady gain to speed 4 in 10 seconds covers 4 × 10 / 2 = 20, which matches
        // the distance asked for next.
        Assert.True(refs.Train.EngineController.speed > 4f);
        Assert.True(Vector3.Distance(start, engine.position) > 20f);
        // This is the straight-line gap, which a bend in the track would shorten. The narrow range
        // catches coaches that bunch up or trail off while the train moves.
        Assert.InRange(Vector3.Distance(engine.position, coach4.position), 54f, 54.95f);
        Assert.NotEqual(still, axle.localRotation);
        Assert.False(refs.TrainCollisionScriptScript.point_image_play.gameObject.activeSelf);
    }

    [Fact]
    public void A_crash_leaves_the_wreck_where_the_train_stood_in_the_look_it_had()
    {
        var store = new MemoryStore();
        store.SetInt(Keys.TruckSelected, 1);
        using var host = Boot(1, store);
        var refs = Refs();
        var wreck = refs.TrainCollisionScriptScript.DupPlayerTrainPos;
        Assert.False(wreck.activeInHierarchy);
        var at = refs.Train.Engine.transform.position;
        refs.TrainCollisionScriptScript.DelayTrafficAccident();
        host.Step();
        Assert.True(wreck.activeInHierarchy);
        // With no parent the wreck stays visible when the train is switched off; as a child of the
        // train it would vanish with it.
        Assert.Null(wreck.transform.parent);
        Assert.False(refs.Train.Train.activeSelf);
        var part = wreck.transform.Find("WreckEngine");
        Assert.True(Vector3.Distance(at, part.position) < 0.5f);
        Assert.True(part.GetChild(1).gameObject.activeSelf);
        Assert.False(part.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void The_junctions_of_level_3_are_set_for_the_wrong_line_and_their_lamps_show_it()
    {
        using var host = Boot(3);
        var junctions = Refs().Track.Junctions;
        // The count guards the loop, which would pass on an empty list without checking anything.
        Assert.Equal(2, junctions.Count);
        foreach (var j in junctions)
        {
            var points = j.GetComponent<JunctionSwitch>();
            var lamp = j.GetComponent<JunctionLamp>();
            Assert.Equal(1, points.selectedIndex);
            Assert.False(lamp.LeadsRightWay);
            Assert.Equal(JunctionLamp.WrongWay, lamp.lamp.material.color);
            // No frame is stepped between the toggle and the checks, so the lamp has to agree with
            // the points at once.
            points.Toggle();
            Assert.True(lamp.LeadsRightWay);
            Assert.Equal(JunctionLamp.RightWay, lamp.lamp.material.color);
        }
    }

    /// <summary>
    /// The first case is JSON cut off in the middle, logged as an error. With null no file is
    /// written at all, and that is logged as a warning.
    /// </summary>
    [Theory]
    [InlineData("{ \"level\": 2, ", "level02.json: line", false)]
    [InlineData(null, "level02.json: there is no level file", true)]
    public void A_bad_or_missing_level_file_goes_back_to_the_menu_with_a_message(string content, string message, bool missing)
    {
        // Kept for the finally block, because the folder is static and later tests would otherwise
        // look for their levels in a deleted directory. The host is declared inside the try, so it
        // is disposed before the directory goes.
        string old = LevelFile.Folder;
        string dir = Directory.CreateTempSubdirectory("velmora-levels").FullName;
        try
        {
            LevelFile.Folder = dir;
            if (content != null) File.WriteAllText(Path.Combine(dir, "level02.json"), content);
            using var host = Boot(2);
            Assert.Equal(1, host.Engine.SceneIndex);
            var line = Assert.Single(host.Engine.Log.Captured, e => e.Message.Contains("Level not loaded"));
            Assert.Contains(message, line.Message);
            Assert.Equal(missing ? LogLevel.Warning : LogLevel.Error, line.Level);
        }
        finally
        {
            LevelFile.Folder = old;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Driving_between_zones_allocates_nothing_from_frame_to_frame()
    {
        using var host = Boot(1);
        var refs = Refs();
        refs.Train.Drive.ScrollbarSize.value = 0.9f;
        // Brings the train up to speed first, so that one-time allocations of starting up fall
        // before the count.
        host.RunFor(45f);
        Assert.True(refs.Train.EngineController.speed > 19.9f);
        // The counter covers the current thread only, so the result speaks for work the host does
        // on this thread. A single byte allocated in any of the 150 frames fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(150);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
