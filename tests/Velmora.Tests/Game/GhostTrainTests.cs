/*
 * Runs three games of level 1 one after another over one shared data folder, so that the later two
 * find the ghost file the first one wrote. The autopilot drives the first to its end with the
 * ghost off, the second drives the same run beside its ghost, and the third meets a file whose
 * second line was changed. Each game is disposed before the next one starts.
 */
using Velmora.Game;
using Velmora.Game.Play;
using Velmora.Game.Train;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

/// <summary>The best run kept as a ghost and shown as a translucent train on the next run.</summary>
public class GhostTrainTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmora-ghost-").FullName;

    public void Dispose()
    {
        // A file still held open must not fail the test; the temporary folder then stays behind.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private TestGame Level1(bool ghostOn)
    {
        var game = TestGame.OfGame(o => { o.DataDir = _dir; o.Level = 1; o.NoAds = true; });
        // The setting goes into the store before Boot, so that the level finds it when it is
        // built.
        if (ghostOn) game.Store.SetInt(GhostTrain.SettingKey, 1);
        game.Boot(GameBoot.FirstScene(new GameOptions { Level = 1 }));
        return game;
    }

    private static AutopilotResult Play(TestGame game)
    {
        var session = new AutopilotSession(game.Engine, Autopilot.Attach(game.Engine), 1, 600f);
        game.Host.Run(RunLimits.None, session);
        return session.Result;
    }

    [Fact]
    public void A_completed_run_is_kept_and_the_next_run_shows_it_where_the_best_run_was()
    {
        string file = GhostTrain.FileOf(_dir, "level01");
        using (var first = Level1(ghostOn: false))
        {
            Assert.Null(first.Find("Level/Ghost/Engine"));
            Assert.True(Play(first).Completed);
            Assert.True(first.Store.GetInt(GhostTrain.BestKey("level01")) > 600);
        }
        Assert.True(File.Exists(file));

        using (var second = Level1(ghostOn: true))
        {
            var ghost = second.Find("Level/Ghost/Engine");
            Assert.NotNull(ghost);
            var material = ghost.GetComponentInChildren<MeshRenderer>().sharedMaterial;
            Assert.True(material.color.a < 0.5f, "the ghost is translucent");
            Autopilot.Attach(second.Engine);
            // The same autopilot on the same seed drives the same run: the ghost runs with the train.
            foreach (float seconds in new[] { 30f, 60f })
            {
                // RunFor takes a span, not a moment: the first pass runs 30 s less the level time
                // already gone, the second about 30 s more, so both checks fall at a fixed level
                // time.
                second.RunFor(seconds - Time.timeSinceLevelLoad);
                var train = second.Engine.FindObjectOfType<LevelSceneRefs>(false).Train.Engine.transform.position;
                Assert.True(Vector3.Distance(train, ghost.transform.position) < 1f, $"at {seconds} s the train is at {train}, the ghost at {ghost.transform.position}");
            }
            // A coach more than 10 units from the engine shows that the ghost's vehicles are not
            // all placed on one spot.
            Assert.True(Vector3.Distance(ghost.transform.position, second.Find("Level/Ghost/Coach1").transform.position) > 10f);
        }

        // A ghost of another version of the level file is not shown.
        var lines = File.ReadAllLines(file);
        lines[1] = "0000000000000000";
        File.WriteAllLines(file, lines);
        using (var third = Level1(ghostOn: true))
        {
            third.Step(2);
            Assert.False(third.IsActive("Level/Ghost/Engine"));
        }
    }
}
