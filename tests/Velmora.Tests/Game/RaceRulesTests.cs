/*
 * Exercises the train race at two levels. The first class builds two parallel straight lines by
 * hand and lets the trains run through trigger markers, so speeds, signal, checkpoints, finish and
 * stop can be checked by distance. The second sets the finish counters directly and checks what
 * the level controller makes of them on race level 16. Both share the static AiRaceTrain.counter:
 * at 0 the race train waits, at 1 it runs, at 2 it has stopped. In the hand-built scene a first
 * Game.Step must pass before the counter is set, because the race train's start puts it back to 0.
 */
using Velmora.Game.Play;
using Velmora.Game.Train;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

/// <summary>The race train, its markers and the rank label on a small fixture: two straight lines
/// 5 units apart, a player's engine with its rules on one and the race train on the other, and
/// the race markers across both.</summary>
public class RaceRulesTests : GameTest
{
    /// <summary>
    /// This is not a floor for the race train's speed: a player at 5 gives 8, but a player at 5.5
    /// gives 5.5.
    /// </summary>
    private const float SlowSpeed = 8f;

    /// <summary>
    /// The tests reach the parts of the scene through these fields; the signal's zone, checkpoints
    /// and stop marker are not kept, as only their effects are checked.
    /// </summary>
    private sealed class RaceScene
    {
        public SplineController Player, Ai;
        public TrainCollisionScript Rules;
        public AiRaceTrain Race;
        public RaceTrainCol RaceCol;
        public RaceRankShow Rank;
        public Text Label;
        public GameObject Finish, Red, Green;
    }

    /// <summary>
    /// Lays a line along z from 0 to 4000 at the given x, so a train's distance can be compared
    /// directly with a marker's z. The collider is 14.2 long and centred on the object, so the
    /// train touches a marker with its front, 7.1 ahead of its distance.
    /// </summary>
    private static SplineController Mover(string name, float x, float start, string tag)
    {
        var line = new GameObject(name + "Line").AddComponent<Spline>();
        line.points.Add(new Vector3(x, 0f, 0f));
        line.points.Add(new Vector3(x, 0f, 4000f));
        line.Rebuild();
        var go = new GameObject(name) { tag = tag };
        var c = go.AddComponent<SplineController>();
        c.spline = line;
        c.distance = start;
        c.Place();
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 2.3f, 0f);
        box.size = new Vector3(3f, 3.4f, 14.2f);
        return c;
    }

    /// <summary>
    /// The trigger is 4 long, so it begins 2 before z. The width decides who meets it: 11 wide at x
    /// -2.5 covers -8 to 3 and so both lines, while 6 wide at x -5 covers -8 to -2 and misses the
    /// player's box, which spans -1.5 to 1.5.
    /// </summary>
    private static GameObject Marker(string tag, float x, float z, float width)
    {
        var go = new GameObject(tag) { tag = tag };
        go.transform.position = new Vector3(x, 2.5f, z);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(width, 7f, 4f);
        return go;
    }

    /// <summary>
    /// A larger aiStart gives the race train a lead; its signal zone moves with it, while
    /// checkpoints, finish and stop stay where they are.
    /// </summary>
    private RaceScene Build(float aiStart = 100f) => Game.Build(() =>
    {
        var s = new RaceScene();
        s.Player = Mover("Player", 0f, 100f, SceneTags.Player);
        s.Rules = s.Player.gameObject.AddComponent<TrainCollisionScript>();
        s.Rules.TrainsplineController = s.Player;
        s.Ai = Mover("AiRaceTrain", -5f, aiStart, "Untagged");
        s.Race = s.Ai.gameObject.AddComponent<AiRaceTrain>();
        s.Race.splineController = new[] { s.Ai };
        s.Race.TrainSlowSpeed = SlowSpeed;
        s.RaceCol = s.Ai.gameObject.AddComponent<RaceTrainCol>();
        var signal = s.Ai.gameObject.AddComponent<AiTrainCollision>();
        s.Red = new GameObject("Red");
        s.Green = new GameObject("Green");
        s.Green.SetActive(false);
        signal.RedLight = s.Red;
        signal.GreenLight = s.Green;
        // The zone's near edge is 10 ahead of the start and the train's front 7.1 ahead, so 2.9
        // units remain: the signal cannot trip until the train moves.
        Marker(SceneTags.TrackBusy, -5f, aiStart + 12f, 6f);
        foreach (float z in new[] { 300f, 500f }) Marker(SceneTags.Points, -2.5f, z, 11f);
        s.Finish = Marker(SceneTags.Racewin, -2.5f, 700f, 11f);
        Marker(SceneTags.RaceTrainStop, -5f, 800f, 6f);
        s.Label = new GameObject("RankShow").AddComponent<Text>();
        // A text that the rank display must clear, so an empty label after the first step proves
        // that it ran.
        s.Label.text = "1st";
        s.Rank = s.Label.gameObject.AddComponent<RaceRankShow>();
        s.Rank.RaceTrainColScript = s.RaceCol;
        s.Rank.TrainCollisionScriptScript = s.Rules;
        s.Rank.Rankshowtext = s.Label;
        return s;
    });

    /// <summary>
    /// The cases sit on both sides of the limits: up to 5 gives the slow speed, above 5 the
    /// player's own speed, above 18 up to 20 the cap, and beyond 20 the slow speed again. With the
    /// counter at 0 or 2 the train stands whatever the player does.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, SlowSpeed)]
    [InlineData(1, 5f, SlowSpeed)]
    [InlineData(1, 5.5f, 5.5f)]
    [InlineData(1, 16f, 16f)]
    [InlineData(1, 18f, 18f)]
    [InlineData(1, 19f, 18f)]
    [InlineData(1, 20f, 18f)]
    [InlineData(1, 20.5f, SlowSpeed)]
    [InlineData(0, 16f, 0f)]
    [InlineData(2, 16f, 0f)]
    public void The_race_train_takes_its_speed_from_the_players_capped_at_18(int counter, float player, float expected)
    {
        var s = Build();
        // The start's reset must be over before the counter is set, or it would wipe out the
        // case's value.
        Game.Step();
        s.Race.Speed = player;
        AiRaceTrain.counter = counter;
        Game.Step();
        Assert.Equal(expected, s.Ai.speed);
        // At exactly 18 the result is also 18, but nothing was cut, so no message is expected.
        bool capped = player > 18f && player <= 20f && counter == 1;
        Assert.Equal(capped, Game.Log.Captured.Any(e => e.Message == "Max Speed Player"));
    }

    [Fact]
    public void A_race_train_starting_resets_the_shared_state_and_stands()
    {
        // The counter is static and outlives a scene; a 2 left by an earlier race must not carry
        // over into this one.
        AiRaceTrain.counter = 2;
        var s = Build();
        Game.Step();
        Assert.Equal(0, AiRaceTrain.counter);
        s.Race.Speed = 16f;
        Game.RunFor(2f);
        Assert.Equal(0f, s.Ai.speed);
        Assert.Equal(100f, s.Ai.distance);
    }

    [Fact]
    public void The_signal_turns_green_and_releases_the_race_train_when_it_runs_into_the_busy_track_zone()
    {
        var s = Build();
        Game.Step();
        // The speed goes straight to the mover, because the race train does not set off by itself
        // while the counter is 0. At 5 a second the 2.9 unit gap closes in about 0.6 s, well
        // within the limit of 5 s.
        s.Ai.speed = 5f;
        Game.RunUntil(() => s.Green.activeSelf, 5f, "the race train reaching its signal");
        Assert.False(s.Red.activeSelf);
        Assert.Equal(1, AiRaceTrain.counter);
    }

    /// <summary>The player's and the race train's speeds (held) and the race train's start, who
    /// takes the finish, and the labels the rank shows on the way (checkpoints at 300 and 500).</summary>
    [Theory]
    [InlineData(20f, 16f, 100f, true, new[] { "", "1st" })]
    [InlineData(16f, 20f, 100f, false, new[] { "", "2nd" })]
    [InlineData(20f, 10f, 250f, true, new[] { "", "2nd", "1st" })]
    [InlineData(20f, 10f, 250f, true, new[] { "", "第二名", "第一名" }, true)]
    public void Both_trains_count_the_checkpoints_and_the_first_at_the_finish_takes_it(float playerSpeed, float aiSpeed, float aiStart, bool playerWins, string[] labels, bool chinese = false)
    {
        // In the cases with a 250 start the race train leads by 150 and loses 10 a second, so the
        // player draws level after 15 s, at 400. That lies between the checkpoints, hence second
        // at 300 and first at 500.
        if (chinese) Game.Store.SetInt(Velmora.Game.Progress.Keys.LanguageSet, 1);
        var s = Build(aiStart);
        Game.Step();
        Assert.Equal("", s.Label.text);
        // Left enabled, the component would write its own speed over the one set below. It is
        // switched off only after the first step, so its start has already run.
        s.Race.enabled = false; // hold both speeds
        s.Player.speed = playerSpeed;
        s.Ai.speed = aiSpeed;
        // Holds the label's changes only, not its value on each step, so the expected lists stay
        // short and begin with the empty label.
        var seen = new List<string> { s.Label.text };
        Game.RunUntil(() =>
        {
            if (seen[^1] != s.Label.text) seen.Add(s.Label.text);
            // 760 lies beyond the finish at 700 and before the race train's stop at 800, so both
            // trains have passed the finish however far apart they run.
            return s.Player.distance > 760f && s.Ai.distance > 760f;
        }, 120f, "both trains past the finish");
        Assert.Equal(labels, seen);
        Assert.Equal(2, s.Rules.PlayerTrainPoints);
        Assert.Equal(2, s.RaceCol.AITrainpoints);
        // The finish counts for one train only: it is gone when the second arrives, so that
        // train's counter stays at 0.
        Assert.Equal(playerWins ? 1 : 0, s.Rules.PlayerTraincounter);
        Assert.Equal(playerWins ? 0 : 1, s.RaceCol.AITraincounter);
        // The field still holds its reference, so the engine's own == has to be used, which treats
        // a destroyed object as null; Assert.Null would look at the reference and fail.
        Assert.True(s.Finish == null); // taken away by the first train
    }

    [Fact]
    public void The_race_train_stops_at_its_stop_marker_and_stays_stopped()
    {
        var s = Build();
        Game.Step();
        AiRaceTrain.counter = 1;
        s.Race.Speed = 16f;
        Game.RunUntil(() => AiRaceTrain.counter == 2, 120f, "the race train reaching its stop marker");
        // One more step lets the stop reach the speed before the resting place is noted.
        Game.Step();
        float at = s.Ai.distance;
        Assert.Equal(0f, s.Ai.speed);
        Game.RunFor(3f);
        Assert.Equal(at, s.Ai.distance);
        // The marker begins at 798 and the train's front is 7.1 ahead, so contact comes at about
        // 790.9; the range leaves room for the length of a step.
        Assert.InRange(at, 780f, 800f);
    }
}

/// <summary>The level controller's race checks on the fixture level, as race level 16.</summary>
public class RaceResultTests : PlayTest
{
    /// <summary>Who took the finish, the race train's state, and the result: 1 won, 2 lost; the
    /// loss is shown only once the race train stands at its stop.</summary>
    [Theory]
    [InlineData(1, 0, 1, 2, false)]
    [InlineData(1, 0, 2, 2, true)]
    [InlineData(0, 1, 2, 1, false)]
    [InlineData(0, 0, 2, 0, false)]
    [InlineData(1, 1, 2, 0, false)]
    public void The_race_is_decided_by_who_took_the_finish_and_lost_once_the_race_train_stands(
        int aiFinished, int playerFinished, int raceTrain, int result, bool failedShown)
    {
        var s = PlayScene.Build(Game, level: 16, intermediate: false);
        // No race train runs here: a bare component is enough to give the controller a finish
        // counter to read.
        s.GM.RaceTrainColScript = new GameObject("AiRaceTrain").AddComponent<RaceTrainCol>();
        s.StartDriving(Game);
        // The counters are set after driving has begun and judged in a single step. Exactly one of
        // them must be 1 for a result; with none or both set it stays 0.
        s.GM.RaceTrainColScript.AITraincounter = aiFinished;
        s.Rules.PlayerTraincounter = playerFinished;
        AiRaceTrain.counter = raceTrain;
        Game.Step();
        Assert.Equal(result, s.GM.PlayerWinCounter);
        Assert.Equal(failedShown, Active(s.Hud.MissionFailed));
        // With no result there is no such message, and FirstOrDefault then gives null, which is
        // what the last branch expects.
        Assert.Equal(result == 1 ? "Player Wins" : result == 2 ? "Player Lost" : null,
            Game.Log.Captured.Select(e => e.Message).FirstOrDefault(m => m.StartsWith("Player ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_stop_at_the_final_station_without_a_win_runs_no_complete_sequence(int playerWin)
    {
        var s = PlayScene.Build(Game, level: 16, intermediate: false);
        s.StartDriving(Game);
        s.GM.PlayerWinCounter = playerWin;
        // The flags are raised anew on each pass, so the controller has to refuse the stop again
        // and again, not just once.
        for (int f = 0; f < 200; f++)
        {
            // The stop zone raises both flags on every step while the train stands in it.
            s.Rules.TrainStopBool = true;
            s.Rules.MissionCompleteBool = true;
            Game.Step();
            Assert.False(Active(s.Hud.Congratulations));
            Assert.False(s.Rules.MissionCompleteBool);
        }
        // Longer than the 11 s a won race takes to be paid, so a sequence started by mistake would
        // have shown its panel by now.
        Game.RunFor(15f);
        Assert.False(Active(s.Hud.MissionComplete));
        Assert.False(s.GM.IsInvoking(nameof(GameMaster.MissionCompleteMsg)));
        // The refusal was repeated 200 times but may be logged only once.
        Assert.Equal(1, Game.Log.Captured.Count(e => e.Message.StartsWith("Stopped at the station without winning", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_won_race_is_paid_11_s_after_the_stop()
    {
        var s = PlayScene.Build(Game, level: 16, intermediate: false);
        s.StartDriving(Game);
        s.GM.PlayerWinCounter = 1;
        s.Rules.TrainStopBool = true;
        s.Rules.MissionCompleteBool = true;
        Game.Step();
        Assert.True(Active(s.Hud.Congratulations));
        // Game time is taken right after the step that saw the stop, so the delay does not depend
        // on how fast the test runs.
        double stopped = Game.Engine.GameTime;
        Game.RunUntil(() => Active(s.Hud.MissionComplete), 20f, "the complete panel");
        Assert.InRange(Game.Engine.GameTime - stopped, 11.0 - 0.05, 11.0 + 0.05);
        // Winning level 16 unlocks the level after it.
        Assert.Equal(1, Game.Store.GetInt("UnlockedLevel17"));
    }
}
