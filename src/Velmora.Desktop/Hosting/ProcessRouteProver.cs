using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Velmora.Game.Editor;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// The route editor's proof in a second copy of the game: headless, with the autopilot, on a data
/// folder of its own (the running game holds the lock on its folder), so the editor goes on while
/// it plays. The program is started directly with its arguments, never through a shell.
/// </summary>
public sealed class ProcessRouteProver : IRouteProver
{
    private static readonly Regex Complete = new(@": complete in (\d+(?:\.\d+)?) s", RegexOptions.CultureInvariant);
    private static readonly Regex Failed = new(@": failed \((.*)\) after (\d+(?:\.\d+)?) s", RegexOptions.CultureInvariant);

    public RouteProofRun Start(string fileName, string routeText)
    {
        var run = new RouteProofRun();
        string folder = Directory.CreateTempSubdirectory("velmora-proof-").FullName;
        string file = Path.Combine(folder, Path.GetFileName(fileName));
        try
        {
            File.WriteAllText(file, routeText);
            var start = StartInfo();
            foreach (string a in new[] { "--level-file", file, "--headless", "--autoplay", "--no-ads", "--data-dir", Path.Combine(folder, "data") }) start.ArgumentList.Add(a);
            var process = Process.Start(start) ?? throw new IOException("the game could not be started");
            _ = Task.Run(() => Watch(process, run, folder));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            run.Finish(false, 0f, ex.Message);
        }
        return run;
    }

    /// <summary>This very program: the apphost itself, or the runtime with the game's assembly.</summary>
    private static ProcessStartInfo StartInfo()
    {
        string self = Environment.ProcessPath ?? "dotnet";
        // The game's assembly beside the program (a build compiled ahead of time has none, and runs as itself).
        string entry = Path.Combine(AppContext.BaseDirectory, (Assembly.GetEntryAssembly()?.GetName().Name ?? "Velmora") + ".dll");
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, CreateNoWindow = true };
        if (File.Exists(entry) && !Path.GetFileNameWithoutExtension(self).Equals(Path.GetFileNameWithoutExtension(entry), StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(entry);
        return info;
    }

    private static void Watch(Process process, RouteProofRun run, string folder)
    {
        try
        {
            string output = process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            var complete = Complete.Match(output);
            var failed = Failed.Match(output);
            if (complete.Success) run.Finish(true, float.Parse(complete.Groups[1].Value, CultureInfo.InvariantCulture), "");
            else if (failed.Success) run.Finish(false, float.Parse(failed.Groups[2].Value, CultureInfo.InvariantCulture), failed.Groups[1].Value);
            else run.Finish(false, 0f, $"the proof ended without a result (exit code {process.ExitCode})");
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException)
        {
            run.Finish(false, 0f, ex.Message);
        }
        finally
        {
            process.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
