/*
 * Plays whole levels on a headless host with the autopilot driving, then checks the result line,
 * the rank text, the counters and the stored rewards. Run holds the host, store, pilot and session
 * of one level. Its Play method advances frames until the session reports an end and calls back on
 * each frame, which is how the tests see things that change during play. Normal driving must win
 * levels 16 to 20, dawdling must lose them, and a wrong junction in level 5 must end in a
 * collision.
 */
using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.Play;
using Velmora.Game.Train;
using Xunit.Abstractions;

namespace Velmora.Tests.Game;

/// <summary>The race levels and the AI trains of the route, played headless by the autopilot.</summary>
public class RacePlayThroughTests
{
    private readonly ITestOutputHelper _output;
    public RacePlayThroughTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<int> RaceLevels => new() { 16, 17, 18, 19, 20 };

    private sealed class Run : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly Autopilot Pilot;
        public readonly AutopilotSession Session;
        public readonly MemoryStore Store = new();

        /// <summary>
        /// The menu's level index is static and would carry over from an earlier run, so it is
        /// cleared before the host boots. The pilot's two settings are made before Play runs its
        /// first frame. Junction 0 is a real choice, which is why -1 stands for none.
        /// </summary>
        public Run(int level, bool dawdle = false, int wrongJunction = -1)
        {
            MenuScript.lvl_Index = 0;
            var options = new GameOptions { Level = level, Headless = true, NoAds = true };
            Host = GameBoot.CreateHeadless(options, Store);
            Host.Boot(GameBoot.FirstScene(options));
            Pilot = Autopilot.Attach(Host.Engine);
            Pilot.Dawdle = dawdle;
            Pilot.WrongJunction = wrongJunction;
            Session = new AutopilotSession(Host.Engine, Pilot, level, AutopilotSession.DefaultTimeLimit);
        }

        /// <summary>
        /// Looked up on each access and null until the level's controller exists, so code that runs
        /// on each frame has to check it first.
        /// </summary>
        public GameMaster GM => GameMaster._instance;

        /// <summary>Plays on until the level ends, calling <paramref name="everyFrame"/> after each frame.</summary>
        public AutopilotResult Play(Action everyFrame = null)
        {
            Host.RunUntil(() =>
            {
                // Called before the session is checked, so the callback also sees the frame on
                // which the level ends.
                everyFrame?.Invoke();
                return Session.Check();
            }, AutopilotSession.DefaultTimeLimit, "the race level to end");
            return Session.Result;
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [MemberData(nameof(RaceLevels))]
    public void The_autopilot_wins_the_race_level_in_first_place_and_is_paid(int level)
    {
        using var run = new Run(level);
        var ranks = new List<string>();
        var result = run.Play(() =>
        {
            // Adds a rank only when it differs from the last one, which reduces many frames to the
            // sequence of changes. Falling back to second place would add a fourth entry and fail
            // the comparison below.
            string rank = run.Host.TextOf(GameMaster.RankShowPath);
            if (rank != null && (ranks.Count == 0 || ranks[^1] != rank)) ranks.Add(rank);
        });
        _output.WriteLine(result.Line + "  ranks: " + string.Join(" → ", ranks));
        Assert.True(result.Completed, result.Line);
        Assert.Matches($"^level {level}: complete in [0-9]+\\.[0-9] s, 1st$", result.Line);
        Assert.Equal(1, run.GM.PlayerWinCounter);
        // Empty until the first checkpoint; the race train, let go at the signal, is ahead first.
        Assert.Equal(new[] { "", "2nd", "1st" }, ranks);
        Assert.Equal(300, run.Store.GetInt("HighScoreDB"));
        // Level 20 is the last one, so winning it has no next level to unlock.
        if (level < 20) Assert.Equal(1, run.Store.GetInt("UnlockedLevel" + (level + 1)));
    }

    [Theory]
    [MemberData(nameof(RaceLevels))]
    public void A_dawdling_player_loses_the_race_and_the_loss_is_shown_once(int level)
    {
        using var run = new Run(level, dawdle: true);
        int shown = 0;
        bool wasShown = false;
        var result = run.Play(() =>
        {
            // Counts changes from hidden to shown, not frames: a panel that stays up counts once,
            // and one that closes and opens again counts twice.
            bool now = run.GM != null && run.GM.MissionFailed.activeInHierarchy;
            if (now && !wasShown) shown++;
            wasShown = now;
        });
        _output.WriteLine(result.Line);
        Assert.False(result.Completed);
        // Compares only the part before " after". If that word is missing, IndexOf gives -1 and
        // the slice throws, so the test still fails.
        Assert.Equal($"level {level}: failed (lost the race)", result.Line[..result.Line.IndexOf(" after", StringComparison.Ordinal)]);
        Assert.Equal(2, run.GM.PlayerWinCounter);
        Assert.Equal(2, AiRaceTrain.counter);
        Assert.Equal("2nd", run.Host.TextOf(GameMaster.RankShowPath));
        Assert.Equal(1, shown);
        Assert.False(run.GM.LevelFailedAd);
        Assert.False(run.Host.IsActive(HudPaths.Congratulations));
        Assert.Equal(0, run.Store.GetInt("HighScoreDB"));
    }

    [Fact]
    public void Driving_onto_the_siding_into_the_AI_train_fails_7_s_after_the_touch()
    {
        using var run = new Run(5, wrongJunction: 0);
        double touched = -1;
        TrainAiControllerzz ai = null;
        var result = run.Play(() =>
        {
            var rules = run.GM?.TrainCollisionScriptScript;
            if (rules == null) return;
            ai ??= rules.TrainAiControllerzzScript;
            // Keeps the time of the first frame on which the delayed call is pending; the -1 means
            // not seen yet. A touch at 40 s must end the level between 46.95 s and 47.05 s.
            if (touched < 0 && rules.IsInvoking(nameof(TrainCollisionScript.DelayTrainActive))) touched = run.Host.Engine.GameTime;
        });
        _output.WriteLine(result.Line);
        Assert.Equal("level 5: failed (ran into an AI train)", result.Line[..result.Line.IndexOf(" after", StringComparison.Ordinal)]);
        Assert.True(touched > 0);
        // The touch is seen a frame after the trigger entry at most.
        Assert.InRange(run.Host.Engine.GameTime - touched, 7.0 - 0.05, 7.0 + 0.05);
        Assert.False(ai.gameObject.activeSelf);
        Assert.True(run.GM.TrainCollisionScriptScript.DupAITrainPos.activeInHierarchy);
    }
}
