/*
 * Checks which analytics events FireBaseListener sends and how LocalAnalyticsService keeps them.
 * The listener tests start a headless game, find its listener, call it directly and read back what
 * reached the service registered with the engine. The last two build the service by hand, one with
 * a clock they control and one with a folder that cannot be made, and look at the file, the memory
 * list and the log. MenuScript.lvl_Index is static and goes into the level events' names, so the
 * tests share it.
 */
using System.Text.Json;
using Velmora.Game.Frontend;
using Velmora.Game.Services;
using static Velmora.Tests.Game.ServicesFixtures;

namespace Velmora.Tests.Game;

public class ServicesAnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each one and Dispose
    /// after it. Without the reset, a 9 left by one test could break the Level_0_Started another
    /// expects.
    /// </summary>
    public ServicesAnalyticsTests() => MenuScript.lvl_Index = 0;
    public void Dispose() => MenuScript.lvl_Index = 0;

    /// <summary>
    /// The event text is spelled out because it does not follow from the method name:
    /// MoreApps_BtnClick sends MainMenu_MoreApps_BtnClick. The 9 in the level rows is the lvl_Index
    /// the test sets.
    /// </summary>
    public static TheoryData<string, string> EveryEvent => new()
    {
        { nameof(FireBaseListener.UserConsent_Panel_Opened), "UserConsent_Panel_Opened" },
        { nameof(FireBaseListener.UserConsent_Panel_Closed), "UserConsent_Panel_Closed" },
        { nameof(FireBaseListener.UserConsentYes_BtnClick), "UserConsent_Panel_Yes_BtnClick" },
        { nameof(FireBaseListener.UserConsentNo_BtnClick), "UserConsent_Panel_No_BtnClick" },
        { nameof(FireBaseListener.MoreApps_BtnClick), "MainMenu_MoreApps_BtnClick" },
        { nameof(FireBaseListener.RateUs_BtnClick), "MainMenu_RateUs_BtnClick" },
        { nameof(FireBaseListener.PrivacyBtnClick), "MainMenu_PrivacyPlcy_BtnClick" },
        { nameof(FireBaseListener.MenuScreenOpen), "MainMenu_Screen_Opened" },
        { nameof(FireBaseListener.MenuScreenClose), "MainMenu_Screen_Closed" },
        { nameof(FireBaseListener.Exit_Panel_Opened), "MainMenu_Exit_Panel_Opened" },
        { nameof(FireBaseListener.Exit_Panel_Closed), "MainMenu_Exit_Panel_Closed" },
        { nameof(FireBaseListener.Exit_Panel_Yes_BtnClick), "MainMenu_Exit_Pnl_Yes_BtnClk" },
        { nameof(FireBaseListener.Exit_Panel_No_BtnClick), "MainMenu_Exit_Pnl_No_BtnClk" },
        { nameof(FireBaseListener.TruckSelectionOpen), "TruckSelection_Screen_Opened" },
        { nameof(FireBaseListener.TruckSelectionClose), "TruckSelection_Screen_Closed" },
        { nameof(FireBaseListener.LevelSelectionOpen), "LevelSelection_Screen_Opened" },
        { nameof(FireBaseListener.LevelSelectionClose), "LevelSelection_Screen_Closed" },
        { nameof(FireBaseListener.TrainSelectionOpen), "TrainSelection_Screen_Opened" },
        { nameof(FireBaseListener.TrainSelectionClose), "TrainSelection_Screen_Closed" },
        { nameof(FireBaseListener.GamePlay_Scene_Opened), "Level_9_Started" },
        { nameof(FireBaseListener.GamePlay_Scene_Closed), "Level_:9_closed" },
        { nameof(FireBaseListener.Pause_Panel_Opened), "Level_9_Paused" },
        { nameof(FireBaseListener.Pause_Panel_Closed), "Level_9_Paused_Closed" },
        { nameof(FireBaseListener.LevelComplete_Panel_Opened), "Level_9_Complete" },
        { nameof(FireBaseListener.LevelComplete_Panel_Closed), "Level_9_Complete_Panel_Close" },
        { nameof(FireBaseListener.LevelFailed_Panel_Opened), "Level_9_Failed" },
        { nameof(FireBaseListener.LevelFailed_Panel_Closed), "Level_9_Fail_Panel_Close" },
    };

    [Theory]
    [MemberData(nameof(EveryEvent))]
    public void Each_operation_sends_exactly_its_event(string operation, string eventName)
    {
        using var host = StartGame(Options(noAds: true));
        MenuScript.lvl_Index = 9;
        var listener = EngineObject.FindObjectOfType<FireBaseListener>();
        // GetMethod finds public methods only; for any other name it returns null and Invoke
        // throws, as the ! only quiets the compiler.
        typeof(FireBaseListener).GetMethod(operation)!.Invoke(listener, null);
        // Compares the whole list, so an event sent while the game started fails the case too.
        Assert.Equal(new[] { eventName }, EventNames(host));
    }

    [Fact]
    public void Level_events_take_lvl_Index_at_the_moment_of_the_call()
    {
        using var host = StartGame(Options(noAds: true));
        var listener = EngineObject.FindObjectOfType<FireBaseListener>();
        // No index has been set yet, so this event carries the 0 from the constructor.
        listener.GamePlay_Scene_Opened();
        MenuScript.lvl_Index = 7;
        listener.Pause_Panel_Opened();
        listener.GamePlay_Scene_Closed();
        MenuScript.lvl_Index = 12;
        listener.LevelFailed_Panel_Opened();
        Assert.Equal(new[] { "Level_0_Started", "Level_7_Paused", "Level_:7_closed", "Level_12_Failed" }, EventNames(host));
    }

    [Fact]
    public void Events_before_the_service_is_initialised_are_dropped_and_not_sent_later()
    {
        using var host = StartGame(Options(noAds: true));
        var service = new LocalAnalyticsService(null);
        // Swapped in after the game has started, so the listener has to reach the service the
        // engine holds now, not the one from start-up.
        host.Engine.SetService<IAnalyticsService>(service);
        var listener = EngineObject.FindObjectOfType<FireBaseListener>();
        listener.MenuScreenOpen();
        listener.Pause_Panel_Opened();
        Assert.Empty(service.Events);

        service.Initialise();
        listener.MenuScreenClose();
        // The two events sent before Initialise were not queued, or they would come first here.
        Assert.Equal(new[] { "MainMenu_Screen_Closed" }, service.Events.Select(e => e.Name));
    }

    [Fact]
    public void Without_a_service_the_operations_do_nothing()
    {
        using var host = StartGame(Options(noAds: true));
        host.Engine.SetService<IAnalyticsService>(null);
        var listener = EngineObject.FindObjectOfType<FireBaseListener>();
        listener.RateUs_BtnClick();
        listener.LevelComplete_Panel_Opened();
        // An exception from either call fails the test by itself; this also catches a failure that
        // was only logged as an error.
        AssertNoErrors(host);
    }

    [Fact]
    public void Each_event_is_one_JSON_line_with_name_and_time_in_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-analytics-").FullName;
        try
        {
            var clock = new DateTime(2025, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);
            // The lambda reads the variable itself, so moving clock on by 1.5 s below takes the
            // next event from 07.890 to 09.390 seconds.
            var service = new LocalAnalyticsService(dir, clock: () => clock);
            service.Initialise();
            service.LogEvent("MainMenu_Screen_Opened");
            clock = clock.AddSeconds(1.5);
            service.LogEvent("Level_:3_closed");

            var path = Path.Combine(dir, LocalAnalyticsService.FileName);
            // A byte order mark would put other bytes before the brace.
            Assert.Equal((byte)'{', File.ReadAllBytes(path)[0]);
            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            var second = JsonDocument.Parse(lines[1]).RootElement;
            Assert.Equal("Level_:3_closed", second.GetProperty("name").GetString());
            Assert.Equal("2025-03-04T05:06:09.390Z", second.GetProperty("time").GetString());
            Assert.Equal("MainMenu_Screen_Opened", JsonDocument.Parse(lines[0]).RootElement.GetProperty("name").GetString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_keeps_the_events_in_memory_with_one_warning()
    {
        var blocker = Path.GetTempFileName(); // a file where the folder should be
        try
        {
            var log = new Log(capture: true);
            // A folder cannot be made beneath a file, so this path fails without any change to
            // access rights.
            var service = new LocalAnalyticsService(Path.Combine(blocker, "data"), log);
            service.Initialise();
            service.LogEvent("MainMenu_Screen_Opened");
            service.LogEvent("MainMenu_Screen_Closed");

            Assert.True(service.IsInitialised);
            Assert.Null(service.FilePath);
            Assert.Equal(2, service.Events.Count);
            // Two events were logged but one warning is allowed, so the failure must not be
            // reported again for each event.
            Assert.Single(log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("kept in memory"));
        }
        finally { File.Delete(blocker); }
    }
}
