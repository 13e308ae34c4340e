/*
 * Checks the layout of the game's sources by reading them as text, without loading the compiled
 * types. GameSources feeds both tests with paths relative to the game folder, one guarding who may
 * name the scenes namespace and the other matching each declared namespace to its top folder. Both
 * collect the offending files first, so a failure lists them together.
 */
using System.Text.RegularExpressions;
using Velmora.Tests.Desktop;

namespace Velmora.Tests.Game;

/// <summary>The game's folders are its map: each subsystem in its own namespace, and only the
/// scene scripts know the scenes.</summary>
public class CodeLayoutTests
{
    private static readonly string GameDir = Path.Combine(ProgramRunner.RepoRoot, "src", "Velmora.Game");

    /// <summary>
    /// Backslashes become slashes so that the prefix tests on "bin/", "obj/" and "scenes/" work on
    /// Windows too.
    /// </summary>
    private static IEnumerable<(string Relative, string Text)> GameSources() =>
        Directory.EnumerateFiles(GameDir, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(GameDir, f).Replace('\\', '/'))
            .Where(r => !r.StartsWith("bin/", StringComparison.Ordinal) && !r.StartsWith("obj/", StringComparison.Ordinal))
            .Select(r => (r, File.ReadAllText(Path.Combine(GameDir, r))));

    [Fact]
    public void Nothing_outside_the_scene_scripts_uses_the_scenes_namespace()
    {
        var sources = GameSources().ToList();
        // Without this check, a renamed or empty scenes folder would leave the rule below with
        // nothing to protect.
        Assert.Contains(sources, s => s.Relative.StartsWith("scenes/", StringComparison.Ordinal));
        // GameBoot is the start-up step that hands the scene list to the host: the one outside user.
        var offenders = sources
            .Where(s => !s.Relative.StartsWith("scenes/", StringComparison.Ordinal) && s.Relative != "GameBoot.cs")
            .Where(s => s.Text.Contains("Velmora.Game.Scenes", StringComparison.Ordinal)
                        || Regex.IsMatch(s.Text, @"\bScenes\.(StartupSceneBuilder|MenuSceneBuilder|LevelSceneBuilder|SceneScripts)\b"))
            .Select(s => s.Relative)
            .ToList();
        Assert.True(offenders.Count == 0, "These use the scenes namespace: " + string.Join(", ", offenders));
    }

    [Fact]
    public void Each_file_lives_in_the_namespace_of_its_folder()
    {
        var wrong = new List<string>();
        foreach (var (relative, text) in GameSources())
        {
            var declared = Regex.Match(text, @"^namespace ([\w.]+);", RegexOptions.Multiline);
            // Only a file-scoped namespace line is judged; a file without one is passed over.
            if (!declared.Success) continue;
            int slash = relative.IndexOf('/');
            string folder = slash < 0 ? null : relative.Substring(0, slash);
            // Only the first folder counts: "play/hud/A.cs" must declare Velmora.Game.Play, and a
            // file at the top Velmora.Game.
            string expected = folder == null ? "Velmora.Game" : "Velmora.Game." + char.ToUpperInvariant(folder[0]) + folder.Substring(1);
            if (declared.Groups[1].Value != expected) wrong.Add($"{relative}: {declared.Groups[1].Value}, not {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
