/*
 * Starts a child process that logs numbered lines, kills it in the middle of its work and reads
 * the log it left. The child reports its progress on standard output, which the test compares with
 * the file: lines must be whole, in order, and reach at least as far as the last report.
 */
using System.Text.RegularExpressions;

namespace Velmora.Tests.Engine;

/// <summary>The log file of a process that is killed while it writes.</summary>
public class LogFileKillTests : IDisposable
{
    private readonly StoreTestFolder _folder = new();
    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_killed_process_leaves_every_line_it_logged_whole()
    {
        // The rounds wait 0, 7, 14, 21 and 28 ms before the kill, so it lands at different moments
        // of the writing.
        for (int round = 0; round < 5; round++)
        {
            int logged = 0;
            using var started = new ManualResetEventSlim();
            using var child = _folder.StartChild("log-loop");
            child.OutputDataReceived += (_, e) =>
            {
                // Data is null once the output ends.
                if (e.Data == null || !e.Data.StartsWith("logged ")) return;
                Volatile.Write(ref logged, int.Parse(e.Data[7..]));
                if (logged >= 50) started.Set();
            };
            child.BeginOutputReadLine();
            Assert.True(started.Wait(20_000), "the child did not log");
            Thread.Sleep(round * 7);
            child.Kill(entireProcessTree: true);
            // Without a time limit this also waits for the redirected output to be read to its
            // end, so the count of reported lines is final.
            child.WaitForExit();

            string text = File.ReadAllText(Path.Combine(_folder.Path, "velmora.log"));
            var lines = text.Split('\n');
            // The file ends with a newline: no line is cut.
            Assert.Equal("", lines[^1]);
            var pattern = new Regex(@"^\[(info|debug)\] line (\d+) x{3000}$");
            int expected = 1;
            for (int i = 0; i < lines.Length - 1; i++)
            {
                var m = pattern.Match(lines[i]);
                Assert.True(m.Success, $"line {i + 1} is not whole: {lines[i][..Math.Min(60, lines[i].Length)]}... ({lines[i].Length} chars)");
                // Numbers run from 1 without a gap or a repeat.
                Assert.Equal(expected++, int.Parse(m.Groups[2].Value));
            }
            // Every line the child had reported before the kill is in the file.
            Assert.True(expected - 1 >= Volatile.Read(ref logged), $"{expected - 1} lines in the file, {logged} reported logged");
            // The next child must begin with an empty log, as its lines are counted from 1 again.
            File.Delete(Path.Combine(_folder.Path, "velmora.log"));
        }
    }
}
