/*
 * Boots level 1 headless and checks where on-screen messages land when a mission result panel
 * opens. Each case shows a message, records its screen rectangle, opens the panel, and then
 * requires the message to clear both the title and the whole box, and to return to its height once
 * the panel closes.
 */
using Velmora.Game;
using Velmora.Game.Play;

namespace Velmora.Tests.Game;

public class HudLayeringTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: 0 to 100
    /// and 100 to 200 are apart.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static Rect ScreenRect(HeadlessHost host, string path) => host.Find(path).GetComponent<RectTransform>().GetScreenRect();

    [Theory]
    [InlineData("Canvas/StationCrossUI", "Canvas/MissionFailed")]
    [InlineData("Canvas/TrackBusyUI", "Canvas/MissionFailed")]
    [InlineData("Canvas/CongratulationsText", "Canvas/MissionComplete")]
    public void Messages_stay_clear_of_the_result_panels_titles(string message, string panel)
    {
        var options = new GameOptions { Level = 1, NoAds = true };
        using var host = GameBoot.CreateHeadless(options, new MemoryStore());
        host.Boot(GameBoot.FirstScene(options));
        host.Step();
        var canvas = host.Find("Canvas").transform;
        var bar = canvas.Find(message.Substring("Canvas/".Length)).gameObject;
        var box = canvas.Find(panel.Substring("Canvas/".Length)).gameObject;
        bar.SetActive(true);
        host.Step();
        // Measured while the panel is still closed; this is the height the last assertion expects
        // back.
        var before = ScreenRect(host, message);
        box.SetActive(true);
        host.Step();
        var title = ScreenRect(host, panel + "/Box/Title");
        var shown = ScreenRect(host, message);
        Assert.False(Overlap(shown, title), $"{message} at {shown} crosses the title at {title}");
        Assert.False(Overlap(shown, ScreenRect(host, panel + "/Box")), $"{message} lies on the box");
        // Drawn after the panel or moved out of its way; back in place once the panel closes.
        box.SetActive(false);
        host.Step();
        Assert.Equal(before.y, ScreenRect(host, message).y, 2);
    }
}
