/*
 * Lets the autopilot drive race level 16 until a rank appears, then measures the rank's box on the
 * screen for three window sizes in two languages. The language and the window size are set before
 * the host boots, so the level starts with both. The rank is empty before the first checkpoint, so
 * nothing can be measured earlier.
 */
using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.Play;
using Velmora.Game.Progress;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

/// <summary>The race rank in a real race level: beside the MAP button, whole, in the level's language.</summary>
public class RaceRankLayoutTests
{
    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: one ending at x
    /// 100 and one starting at 100 pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private const string MapButton = HudPaths.DrivingControls + "/MapBtn";

    [Theory]
    [InlineData(1280, 720, 0, "1st", "2nd")]
    [InlineData(450, 900, 0, "1st", "2nd")]
    [InlineData(1920, 1080, 0, "1st", "2nd")]
    [InlineData(1280, 720, 1, "第一名", "第二名")]
    [InlineData(450, 900, 1, "第一名", "第二名")]
    [InlineData(1920, 1080, 1, "第一名", "第二名")]
    public void The_rank_stands_beside_the_map_button_in_the_level_language(int width, int height, int language, string first, string second)
    {
        var store = new MemoryStore();
        store.SetInt(Keys.LanguageSet, language);
        MenuScript.lvl_Index = 0;
        var options = new GameOptions { Level = 16, NoAds = true };
        using var host = GameBoot.CreateHeadless(options, store);
        host.SetScreen(width, height);
        host.Boot(GameBoot.FirstScene(options));
        var pilot = Autopilot.Attach(host.Engine);
        host.RunUntil(() => !string.IsNullOrEmpty(host.TextOf(GameMaster.RankShowPath)), 300f, "the first checkpoint", () => pilot.Doing);
        host.Step();

        string shown = host.TextOf(GameMaster.RankShowPath);
        // Either place is accepted, since the language counts here and not who leads.
        Assert.Contains(shown, new[] { first, second });
        var rank = host.Find(GameMaster.RankShowPath).GetComponent<RectTransform>().GetScreenRect();
        var map = host.Find(MapButton).GetComponent<RectTransform>().GetScreenRect();
        Assert.True(host.IsActive(MapButton));
        // Beside: the same row, side by side, not overlapping, and inside the window.
        Assert.True(rank.yMin < map.center.y && map.center.y < rank.yMax, $"rank {rank} is not on the row of the map button {map}");
        Assert.False(Overlap(rank, map), $"rank {rank} overlaps the map button {map}");
        Assert.True(rank.xMin >= 0 && rank.xMax <= width && rank.yMin >= 0 && rank.yMax <= height, $"rank {rank} leaves the {width}x{height} window");
        // Nothing else of the driving screen covers it.
        var pause = host.Find(HudPaths.PauseButton).GetComponent<RectTransform>().GetScreenRect();
        Assert.False(Overlap(rank, pause), $"rank {rank} overlaps the pause button {pause}");
        var text = host.Find(GameMaster.RankShowPath).GetComponent<Text>();
        // Estimates 0.7 of the font size per character, so three characters at size 40 need 84
        // units. The box is measured in screen pixels and is divided by the canvas scale to
        // compare in the font's units. Text with best fit shrinks by itself and skips the
        // estimate.
        Assert.True(text.resizeTextForBestFit || text.fontSize * shown.Length * 0.7f <= rank.width / Canvas.ScaleFor(width, height), "the rank's text may not fit its box");
    }
}
