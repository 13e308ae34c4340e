/*
 * Checks what winning a level leaves in the saved progress: the cash under HighScoreDB, the unlock
 * and completion keys, and the moment they are flushed. Each test builds a play scene for one
 * level, steps the game, then calls MissionCompleteMsg directly instead of driving the train, and
 * reads the store, the HUD and the device. The play-once flag is a static field on MenuScript, so
 * it outlives a scene and has to be set before the message is sent. Two tests go on from the
 * complete panel and click its Next and Rate buttons.
 */
using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.Play;

namespace Velmora.Tests.Game;

public class PlayRewardTests : PlayTest
{
    /// <summary>Every level with and without a play-once run, and the progress keys it must leave.</summary>
    public static TheoryData<int, bool, string[]> RewardTable()
    {
        var data = new TheoryData<int, bool, string[]>();
        // Two rows per level, one for each state of the play-once flag. Level 5 expects
        // UnlockedLevel6 and Completed5 when played normally and an empty array when played once.
        for (int n = 1; n <= 20; n++)
        {
            foreach (bool once in new[] { false, true })
            {
                var keys = new List<string>();
                if (!once && n <= 10) keys.AddRange(new[] { "UnlockedLevel" + (n + 1), "Completed" + n });
                if (!once && n >= 11 && n <= 13) keys.Add("UnlockedLevel" + (n + 1));
                if (!once && n == 14) keys.AddRange(new[] { "UnlockedLevel15", "AchivementUnlocked" });
                if (!once && n == 15) keys.Add("AchivementUnlocked");
                // From level 16 on the flag no longer matters, so both rows of such a level expect
                // the same keys.
                if (n >= 16 && n <= 18) keys.Add("UnlockedLevel" + (n + 1));
                if (n == 19) keys.AddRange(new[] { "UnlockedLevel20", "AchivementUnlocked" });
                if (n == 20) keys.Add("AchivementUnlocked");
                data.Add(n, once, keys.ToArray());
            }
        }
        return data;
    }

    /// <summary>
    /// Filters out unrelated keys such as HighScoreDB, so an equality check on the result also
    /// catches a progress key that should not have been written. The ordinal sort makes the
    /// comparison independent of the order in the snapshot.
    /// </summary>
    private static string[] ProgressKeys(MemoryStore store) =>
        store.Snapshot().Where(kv => kv.Key.StartsWith("UnlockedLevel", StringComparison.Ordinal) || kv.Key.StartsWith("Completed", StringComparison.Ordinal)
                                     || kv.Key == "AchivementUnlocked")
            .Select(kv => kv.Key).OrderBy(k => k, StringComparer.Ordinal).ToArray();

    [Theory]
    [MemberData(nameof(RewardTable))]
    public void A_won_level_pays_300_and_writes_its_row_of_the_table(int level, bool playOnce, string[] keys)
    {
        var s = PlayScene.Build(Game, level);
        Game.Step();
        MenuScript.playLevelOneTimeCheck = playOnce;
        s.GM.MissionCompleteMsg();
        Assert.Equal(300, Game.Store.GetInt("HighScoreDB"));
        Assert.Equal(keys.OrderBy(k => k, StringComparer.Ordinal).ToArray(), ProgressKeys(Game.Store));
        foreach (var k in keys) Assert.Equal(1, Game.Store.GetInt(k));
        // The message has to clear the static flag, or the next level won would be treated as a
        // play-once run too.
        Assert.False(MenuScript.playLevelOneTimeCheck);
        Assert.True(Active(s.Hud.MissionComplete));
        Assert.False(Active(s.Hud.DrivingControls));
    }

    [Fact]
    public void The_rewards_are_flushed_at_once_and_the_second_message_pays_nothing()
    {
        Game.Store.SetInt("HighScoreDB", 1000);
        Game.Store.SetString("Sound Status", "True");
        var s = PlayScene.Build(Game, level: 10);
        var jingle = new AudioClip("win", new float[22050]);
        s.GM.win_Sound = jingle;
        Game.Step();
        // Counted after the first step, so that writes made while the scene starts are not
        // mistaken for the flush of the rewards.
        int flushes = Game.Store.PersistCount;
        s.GM.MissionCompleteMsg();
        // Closing the game on the complete panel must not lose what was earned.
        Assert.False(Game.Store.IsDirty);
        Assert.True(Game.Store.PersistCount > flushes);
        Assert.Equal(1300, Game.Store.GetInt("HighScoreDB"));
        Assert.Equal(1, Game.Store.GetInt("UnlockedLevel11"));
        Assert.Equal(1, Game.Store.GetInt("Completed10"));
        Assert.Same(jingle, s.GM.bgAudioSource.clip);
        Assert.True(s.GM.bgAudioSource.isPlaying);

        // Silenced first, so that a second message that played the jingle again would show up as a
        // playing source.
        s.GM.bgAudioSource.Stop();
        s.GM.MissionCompleteMsg();
        Assert.False(s.GM.bgAudioSource.isPlaying);
        Assert.Equal(1300, Game.Store.GetInt("HighScoreDB"));
        Assert.True(Active(s.Hud.MissionComplete));

        // A new run of the same level pays again.
        s = PlayScene.Build(Game, level: 10);
        Game.Step();
        s.GM.MissionCompleteMsg();
        Assert.Equal(1600, Game.Store.GetInt("HighScoreDB"));
    }

    [Fact]
    public void Cash_at_its_ceiling_stays_there()
    {
        // The balance is 100 short of the maximum, so adding 300 without a check would wrap round
        // to a negative number.
        Game.Store.SetInt("HighScoreDB", int.MaxValue - 100);
        var s = PlayScene.Build(Game, level: 3);
        Game.Step();
        s.GM.MissionCompleteMsg();
        Assert.Equal(int.MaxValue, Game.Store.GetInt("HighScoreDB"));
    }

    [Fact]
    public void Next_records_the_level_won_and_opens_the_menu_on_its_level_screen()
    {
        var s = PlayScene.Build(Game, level: 7);
        // Runs past the one second for which the loading panel is up, before the HUD is clicked.
        Game.RunFor(1.1f);
        s.GM.MissionCompleteMsg();
        Game.Click(HudPaths.Next);
        Assert.True(MenuScript.isOpenLevelScreen);
        // Next holds the level just won, 7, and not the level that follows it.
        Assert.Equal(7, Game.Store.GetInt("Next"));
        Assert.Equal(GameScenes.MenuScene, Game.Engine.SceneIndex);
        Assert.True(Game.Device.BusyIndicatorShown);
        Assert.Equal(BusyIndicatorStyle.Small, Game.Device.BusyIndicatorStyle);
    }

    [Fact]
    public void Rate_opens_the_menus_store_page_and_a_failure_is_only_logged()
    {
        var s = PlayScene.Build(Game, level: 2);
        Game.RunFor(1.1f);
        s.GM.MissionCompleteMsg();
        // The device still records the address when opening fails, so the attempt and its warning
        // can both be checked.
        Game.Device.OpenUrlSucceeds = false;
        Game.Click(HudPaths.RateUs);
        Assert.Equal(new[] { MenuLinks.Current.RateUs }, Game.Device.OpenedUrls);
        Assert.Contains("Can not open link", Game.Warnings);

        // Only web addresses are ever handed to the system, from the one set of addresses.
        Game.Engine.SetService(new MenuLinks { RateUs = "file:///etc/passwd" });
        s.GM.RateUs();
        Assert.Single(Game.Device.OpenedUrls);
    }
}
