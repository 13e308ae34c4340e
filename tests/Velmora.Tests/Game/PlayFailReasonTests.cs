using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.Play;
using Velmora.Game.Progress;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

/// <summary>Real levels failed on purpose, each in its own way: the failed panel says what happened.</summary>
public class PlayFailReasonTests
{
    public enum Driving { WrongJunction, IgnoreStops, IgnoreCrossing, Dawdle }

    [Theory]
    // level, how it is driven, what fails it, the panel's line, whether the wrong-line warning showed
    [InlineData(3, Driving.WrongJunction, FailCause.WrongLine, "You took the wrong line at the junction.", true)]
    [InlineData(1, Driving.IgnoreStops, FailCause.Overshoot, "You ran past the station.", false)]
    [InlineData(1, Driving.IgnoreCrossing, FailCause.CrossingCrash, "Your train hit a car at a level crossing.", false)]
    // the siding of level 5 holds an AI train: the crash, not the wrong line, fails the level
    [InlineData(5, Driving.WrongJunction, FailCause.TrainCrash, "Your train crashed into another train.", true)]
    [InlineData(16, Driving.Dawdle, FailCause.LostRace, "The other train won the race.", false)]
    public void The_failed_panel_says_what_failed_the_level(int level, Driving driving, FailCause cause, string reason, bool wrongLineWarning)
    {
        using var host = LevelHost.Boot(level);
        var pilot = Autopilot.Attach(host.Engine);
        switch (driving)
        {
            case Driving.WrongJunction: pilot.WrongJunction = 0; break;
            case Driving.IgnoreStops: pilot.IgnoreStops = true; break;
            case Driving.IgnoreCrossing: pilot.IgnoreCrossingWarning = true; break;
            case Driving.Dawdle: pilot.Dawdle = true; break;
        }
        bool sawStationPassed = false, sawWrongLine = false;
        host.RunUntil(() =>
        {
            sawStationPassed |= host.IsActive(HudPaths.StationCross);
            sawWrongLine |= host.IsActive(HudPaths.WrongLine);
            return host.IsActive(HudPaths.Failed) || host.IsActive(HudPaths.Complete);
        }, 900f, "the level's end", () => pilot.Doing);

        Assert.True(host.IsActive(HudPaths.Failed));
        Assert.Equal(cause, GameMaster._instance.FailedBy);
        Assert.Equal(reason, host.TextOf(HudPaths.FailedReason));
        // Only a train that ran past a station is told it did.
        Assert.Equal(cause == FailCause.Overshoot, sawStationPassed);
        Assert.Equal(wrongLineWarning, sawWrongLine);
    }

    [Fact]
    public void The_reason_is_in_the_language_of_the_level()
    {
        var store = new MemoryStore();
        store.SetInt(Keys.LanguageSet, 1);
        MenuScript.lvl_Index = 0;
        var options = new GameOptions { Level = 1, NoAds = true };
        using var host = GameBoot.CreateHeadless(options, store);
        host.Boot(GameBoot.FirstScene(options));
        var pilot = Autopilot.Attach(host.Engine);
        pilot.IgnoreStops = true;
        host.RunUntil(() => host.IsActive(HudPaths.Failed), 600f, "the failed panel", () => pilot.Doing);
        Assert.Equal("你驶过了车站。", host.TextOf(HudPaths.FailedReason));
    }
}
