namespace Velmora.Tests.Desktop;

/// <summary>--edit-level as the program takes it: any file opens (a refused one with its faults),
/// nothing is written until the player saves, and a clash with another first scene is refused.</summary>
public class EditorCommandLineTests
{
    private readonly string _dir = ProgramRunner.TempDir();

    [Fact]
    public void A_broken_file_opens_in_the_editor_and_is_left_as_it_was()
    {
        string file = Path.Combine(_dir, "broken.json");
        File.WriteAllText(file, "{ \"route\": { \"points\": [[0, 0]] }, \"unknown\": 1 }");
        string data = Path.Combine(_dir, "data");
        var run = ProgramRunner.Run(new[] { "--edit-level", file, "--headless", "--frames", "20", "--no-ads", "--data-dir", data }, _dir);
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Contains("Route editor: broken.json, 5 fault(s) in the file as opened", File.ReadAllText(Path.Combine(data, "velmora.log")));
        Assert.Equal("{ \"route\": { \"points\": [[0, 0]] }, \"unknown\": 1 }", File.ReadAllText(file));
        Assert.False(Directory.Exists(Path.Combine(data, "levels")));
    }

    [Theory]
    [InlineData("--level", "2")]
    [InlineData("--level-file", "x.json")]
    public void Edit_level_with_another_first_scene_is_refused(string option, string value)
    {
        var run = ProgramRunner.Run(new[] { "--edit-level", "x.json", option, value, "--data-dir", Path.Combine(_dir, "data") }, _dir);
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("--edit-level opens the route editor", run.Stdout + run.Stderr);
    }
}
