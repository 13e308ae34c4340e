using System.Reflection;
using System.Runtime.CompilerServices;
using Velmora.Game;
using Velmora.Game.Progress;
using static Velmora.Tests.Game.ServicesFixtures;

namespace Velmora.Tests.Game;

/// <summary>
/// Every game starts as a fresh process would, whatever the game before it left in the statics:
/// a test never sees what an earlier test (or an earlier level of the soak) did.
/// </summary>
public class FreshGameTests
{
    /// <summary>Statics that carry play between scenes, so a new game must start them afresh.</summary>
    private static readonly string[] PlayState =
    {
        "MenuScript._instance", "MenuScript.selectedLevelNum", "MenuScript.lvl_Index", "MenuScript.playLevelOneTimeCheck",
        "MenuScript.isOpenLevelScreen", "GameMaster._instance", "CameraControllerScript.CamCounter", "AiRaceTrain.counter",
        "TrafficCarCollision.MissionFailedBool", "CustomRoutes.Playing", "AdsManager.Instance", "RewardedVideoManger.instance",
        "EditorSession.Document", "EditorSession.Proof", "EditorSession.ReturnAfterDrive",
    };

    /// <summary>Statics kept across games on purpose: caches of what the game makes from its content
    /// (texts per language, meshes, textures, sounds), the folders and briefing readers a tool or a
    /// test points elsewhere, the services' own records that forget an engine once it is gone, and
    /// the menu's show train, handed from one builder to the next while a menu is built (and let go).</summary>
    private static readonly string[] KeptOnPurpose =
    {
        "Singleton`1._instance", "Singleton`1.applicationIsQuitting",
        "CabinInstruments._readouts", "CabinInstruments._readoutsIn", "HouseAds._countdowns", "HouseAds._countdownsIn",
        "MenuScreens.TrainMeshes", "MenuScreens.TrainPaint", "MenuScreens.ShowTrain", "GameMaster._textsWarm",
        "DrivingAidsBuilder._leftOutline", "DrivingAidsBuilder._rightOutline", "LevelHudBuilder._leftArrow", "LevelHudBuilder._rightArrow",
        "SoundLibrary._levelMusic2", "SoundLibrary._clatter", "SoundLibrary._chime", "SoundLibrary._engine", "SoundLibrary._idle",
        "SoundLibrary._brake", "SoundLibrary._horn", "SoundLibrary._click", "SoundLibrary._crash", "SoundLibrary._complete",
        "SoundLibrary._failed", "SoundLibrary._menuMusic", "SoundLibrary._levelMusic",
        "SoundLibrary._aiTrain", "SoundLibrary._bell", "SoundLibrary._brakeRush", "SoundLibrary._carEngine", "SoundLibrary._carHorn",
        "SoundLibrary._doorSlide", "SoundLibrary._doorWarning", "SoundLibrary._squeal", "SoundLibrary._station", "SoundLibrary._wheelSqueal",
        "SoundLibrary._wind", "AudioClip._readsOnThisThread",
        // The mesh builders' working arrays, on loan between builders of one level build and let go when it ends.
        "ScratchPool`1._free",
        // The ground last worked out, taken again only by a level built on exactly the same layout.
        "LevelTerrain._last",
        // The level text that passed the layout rules last, so the same text is not checked again.
        "LevelFile._lastPassed",
        "TextCatalogue._folder", "TextCatalogue._catalogues", "LevelFile.Folder", "LevelChecker.Briefing", "LevelChecker.EnglishBriefing",
        // The engine layer: the running engine (each new one takes its place, and a finished one lets
        // go), records checked against it, ids that only tell objects apart, per-thread counts and
        // caches, and the window's own settings, which belong to the process as the window does.
        "Engine.Current", "SlideShow._current", "AudioClip._nextId", "AudioSource._oneShotSerial", "Material._nextId", "Mesh._nextId",
        "Texture2D._nextId", "Census._alive", "Seconds.t_answers", "Seconds.t_keys",
        "Application.targetFrameRate", "Screen.fullScreen", "Screen.sleepTimeout", "Input.multiTouchEnabled",
    };

    /// <summary>Every static of the game and its engine layer that code can assign, named "Type.field" (a property by its name).</summary>
    private static Dictionary<string, FieldInfo> GameStaticFields()
    {
        var fields = new Dictionary<string, FieldInfo>();
        foreach (var type in typeof(GameStatics).Assembly.GetTypes().Concat(typeof(Velmora.Platform.Engine).Assembly.GetTypes()))
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.StartsWith('<')) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsInitOnly) continue;
                string name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
                fields[type.Name + "." + name] = f;
            }
        }
        return fields;
    }

    [Fact]
    public void Every_static_of_the_game_is_either_started_afresh_by_a_new_game_or_kept_on_purpose()
    {
        var known = PlayState.Concat(KeptOnPurpose).ToHashSet();
        var found = GameStaticFields().Keys.ToHashSet();
        var unknown = found.Except(known).OrderBy(n => n).ToArray();
        Assert.True(unknown.Length == 0,
            "Statics a new game neither resets nor keeps on purpose (reset them in GameStatics.Reset, or list them as kept): " + string.Join(", ", unknown));
        Assert.Empty(known.Except(found));
    }

    /// <summary>Fills the fields as an earlier game might have left them; hands back what each holds.</summary>
    private static Dictionary<FieldInfo, object> Dirty(IEnumerable<FieldInfo> fields)
    {
        var left = new Dictionary<FieldInfo, object>();
        foreach (var f in fields)
        {
            object value = f.FieldType == typeof(bool) ? true
                : f.FieldType == typeof(int) ? 7
                : RuntimeHelpers.GetUninitializedObject(f.FieldType);
            f.SetValue(null, value);
            left[f] = value;
        }
        return left;
    }

    [Theory]
    [InlineData("the game")]
    [InlineData("a fixture engine")]
    public void A_new_engine_finds_none_of_the_play_statics_an_earlier_game_left(string start)
    {
        var all = GameStaticFields();
        var dirty = Dirty(PlayState.Select(n => all[n]));

        using var game = start == "the game" ? TestGame.OfGame() : new TestGame();

        // A value type is back at its default; a reference holds nothing of the earlier game (the new
        // game's own kept services may already have taken their place).
        var stale = dirty.Where(d => d.Key.FieldType.IsValueType
                ? !d.Key.GetValue(null).Equals(Activator.CreateInstance(d.Key.FieldType))
                : ReferenceEquals(d.Key.GetValue(null), d.Value))
            .Select(d => d.Key.DeclaringType.Name + "." + d.Key.Name).ToArray();
        Assert.Empty(stale);
    }

    /// <summary>Plays a game briefly and ends it; hands back only weak references to what its scene held.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] PlayAndEnd(string game)
    {
        var held = new List<WeakReference>();
        if (game == "menu")
        {
            using var m = new MenuHarness();
            m.Host.RunFor(1f);
            foreach (var path in new[] { "MenuCanvas", "MenuScript", "ShowTrain", "Main Camera" }) held.Add(new WeakReference(m.Host.Find(path) ?? throw new InvalidOperationException(path)));
        }
        else
        {
            using var host = LevelHost.Boot(1);
            host.RunFor(1f);
            foreach (var path in new[] { "Level", "Canvas", "CameraRig" }) held.Add(new WeakReference(host.Find(path) ?? throw new InvalidOperationException(path)));
            held.Add(new WeakReference(host.Engine));
        }
        return held.ToArray();
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("level")]
    public void Nothing_of_a_finished_game_stays_alive_for_the_next_one(string game)
    {
        var held = PlayAndEnd(game);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(held, w => Assert.False(w.IsAlive, "still alive: " + (w.Target as GameObject)?.name ?? w.Target?.GetType().Name));
    }

    [Fact]
    public void A_game_started_after_one_that_left_for_the_level_screen_opens_on_the_main_menu()
    {
        // What a level's Next leaves behind (and any other play state an earlier game held).
        var all = GameStaticFields();
        Dirty(PlayState.Select(n => all[n]));

        var store = new MemoryStore();
        store.SetInt(Keys.TermsShown, 1);
        store.SetInt(Keys.UserConsent, 1);
        var options = Options();
        using var host = GameBoot.CreateHeadless(options, store).Boot(GameBoot.FirstScene(options));
        host.RunFor(5.2f);

        Assert.Equal(GameScenes.MenuScene, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(new[] { "MainMenu_Screen_Opened" }, EventNames(host));
        Assert.True(host.IsActive("MenuCanvas/MenuPanel"));
        Assert.False(host.IsActive("MenuCanvas/LevelScreens/ChallangeModeLevelsPanel"));
        AssertNoErrors(host);
    }
}
