namespace Velmora.Tests.Desktop;

/// <summary>
/// The font atlas is uploaded as one byte a texel that the GPU must read as white with that byte as
/// alpha. Read any other way (as gray, with alpha 1), every glyph's quad is an opaque box, black where
/// the glyph has no ink. The first start's privacy dialog shows its white title on the dark panel.
/// </summary>
public class FontAtlasTests
{
    private readonly string _dir = ProgramRunner.TempDir();

    [DisplayFact]
    public void Text_is_white_ink_over_the_panel_with_nothing_blacked_out_round_the_glyphs()
    {
        string shot = Path.Combine(_dir, "privacy.png");
        var args = new[] { "--data-dir", Path.Combine(_dir, "data"), "--frames", "2", "--screenshot", shot };
        var r = WindowSmokeTests.XvfbRun != null
            ? ProgramRunner.Run(args, _dir, 90, WindowSmokeTests.XvfbRun, new[] { "-a", "-s", "-screen 0 1280x720x24" })
            : ProgramRunner.Run(args, _dir, 90);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var png = PngImage.Read(shot);
        int black = 0, ink = 0, edge = 0;
        // The band of the title "Your privacy" across the middle of the dialog.
        for (int y = 268; y < 308; y++)
            for (int x = 540; x < 740; x++)
            {
                var (red, green, blue) = png.At(x * png.Width / 1280, y * png.Height / 720);
                int low = Math.Min(red, Math.Min(green, blue)), high = Math.Max(red, Math.Max(green, blue));
                if (high < 12) black++;
                else if (low > 230) ink++;
                else if (low > 60) edge++;
            }
        Assert.True(black == 0, $"{black} black pixels round the title's glyphs");
        Assert.True(ink > 300, $"only {ink} white pixels of the title");
        // Smoothed edges: shades between the ink and the panel.
        Assert.True(edge > 100, $"only {edge} pixels of the glyphs' smoothed edges");
        // The atlas is cut to the rows its glyphs fill, at a height every smaller size halves exactly.
        var size = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(Path.Combine(_dir, "data", "velmora.log")), @"glyphs in a (\d+)×(\d+) atlas");
        Assert.True(size.Success, "the log does not give the atlas's size");
        int width = int.Parse(size.Groups[1].Value), height = int.Parse(size.Groups[2].Value);
        Assert.True(height < width && height % 256 == 0, $"a {width}×{height} atlas");
    }
}
