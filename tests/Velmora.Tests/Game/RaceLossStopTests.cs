using Velmora.Game.Play;
using Velmora.Game.Progress;
using Velmora.Game.Train;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

/// <summary>A race lost at the finish, then a stop at the final station: the lost panel, and nothing of a completed stop.</summary>
public class RaceLossStopTests : PlayTest
{
    [Theory]
    [InlineData(2, true)]   // the AI train took the finish first
    [InlineData(1, false)]  // the player won: the stop completes the level as before
    public void Stopping_at_the_final_station_after_losing_shows_the_lost_panel_ungraded(int winCounter, bool lost)
    {
        var s = PlayScene.Build(Game, level: 17, intermediate: false);
        s.Drive.splineController = new[] { s.Engine };
        var route = new GameObject("Route").AddComponent<LevelRoute>();
        route.Level = 17;
        route.TrainStart = PlayScene.TrainStart;
        route.StopCentres = new[] { PlayScene.FinalStop + PlayScene.StopLength / 2f };
        route.StopFrom = new[] { PlayScene.FinalStop };
        route.StopTo = new[] { PlayScene.FinalStop + PlayScene.StopLength };
        route.StopFailFrom = new[] { PlayScene.FinalFail };
        route.StopStation = new[] { "End" };
        s.Play.Aids.Route = route;
        s.StartDriving(Game);
        s.GM.PlayerWinCounter = winCounter;
        AiRaceTrain.counter = 1; // the AI train still runs towards its stop

        // The train comes to rest in the final stop zone.
        s.Engine.Advance(PlayScene.FinalStop + PlayScene.StopLength / 2f - (PlayScene.TrainStart + s.Engine.Travelled));
        s.Engine.speed = 0f;
        Game.RunFor(1f);

        Assert.True(s.Rules.TrainStopBool);
        Assert.Equal(lost, Active(s.Hud.MissionFailed));
        Assert.Equal(lost ? FailCause.LostRace : FailCause.None, s.GM.FailedBy);
        if (lost) Assert.Equal("The other train won the race.", Game.TextOf(HudPaths.FailedReason));
        Assert.Equal(!lost, s.GM.IsInvoking(nameof(GameMaster.MissionCompleteMsg)));
        Assert.Equal(!lost, Active(s.Hud.Congratulations));
        Assert.Equal(lost, !Game.IsActive(HudPaths.StopScore));
        Assert.Equal(lost, DrivingAidPrefs.BestStop(17, "End") == null);
    }
}
