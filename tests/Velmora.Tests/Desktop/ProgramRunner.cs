using System.Diagnostics;

namespace Velmora.Tests.Desktop;

/// <summary>Runs the built game program as a player or a CI job would, and collects what it said.</summary>
public static class ProgramRunner
{
    public sealed record Outcome(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// Worked out once, when the class is first used; a failed search therefore reaches callers
    /// wrapped in a TypeInitializationException.
    /// </summary>
    public static string RepoRoot { get; } = FindRepoRoot();

    private static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Velmora.sln"))) return d.FullName;
        throw new InvalidOperationException("Velmora.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The program built beside these tests (same configuration).</summary>
    public static string ProgramDll
    {
        get
        {
            // .../tests/Velmora.Tests/bin/<Configuration>/<framework>/
            var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string configuration = framework.Parent!.Name;
            return Path.Combine(RepoRoot, "src", "Velmora.Desktop", "bin", configuration, framework.Name, "Velmora.dll");
        }
    }

    public static Outcome Run(IEnumerable<string> args, string workDir, int timeoutSeconds = 60, string wrapper = null, IEnumerable<string> wrapperArgs = null)
    {
        Assert.True(File.Exists(ProgramDll), $"The program is not built at {ProgramDll}.");
        var psi = new ProcessStartInfo(wrapper ?? "dotnet")
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (wrapperArgs != null) foreach (var a in wrapperArgs) psi.ArgumentList.Add(a);
        if (wrapper != null) psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // A run without --data-dir keeps its data in the test's own folder, never in the user's
        // (which the player, another copy of the suite or CI may hold locked at the same time).
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetFullPath(workDir), "user-data");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"The program did not end within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "velmora-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
