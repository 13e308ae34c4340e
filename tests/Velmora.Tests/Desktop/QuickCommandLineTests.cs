using System.Reflection;

namespace Velmora.Tests.Desktop;

/// <summary>
/// The common command lines are read by a quick path before the full parser is built. Whatever the
/// line, the program must end up with exactly what the full parser reads: the same options, the
/// same errors, the same request for help. The program's own assembly is loaded and both readings
/// are compared field by field.
/// </summary>
public class QuickCommandLineTests
{
    private static readonly Assembly Program = Assembly.LoadFrom(ProgramRunner.ProgramDll);
    private static readonly Type Parser = Program.GetType("Velmora.Desktop.CommandLine.CommandLineParser", throwOnError: true);
    private static readonly Type Plain = Program.GetType("Velmora.Desktop.CommandLine.PlainArguments", throwOnError: true);

    private readonly string _dir = ProgramRunner.TempDir();

    /// <summary>Lines the quick path reads itself.</summary>
    public static TheoryData<string[]> QuickLines => new()
    {
        new string[0],
        new[] { "--level", "3" },
        new[] { "--level", "+7", "--autoplay" },
        new[] { "--headless", "--frames", "5", "--seed", "42" },
        new[] { "--headless", "--autoplay", "--level", "1", "--seconds", "2.5" },
        new[] { "--seconds", "1e1", "--no-ads", "--fps-report" },
        new[] { "--window-size", "450X900", "--test-scene", "--frames", "2" },
        new[] { "--screenshot", "shot.PNG", "--frames", "1" },
        new[] { "--headless", "--autoplay-all" },
        new[] { "--check-levels" },
    };

    /// <summary>Lines it leaves to the full parser: other forms, faults, help, options it does not read.</summary>
    public static TheoryData<string[]> FullLines => new()
    {
        new[] { "--level=3" },
        new[] { "--headless", "true", "--frames", "1" },
        new[] { "--seed", "-5", "--frames", "1" },
        new[] { "--level", "1", "--level", "2" },
        new[] { "--frames" },
        new[] { "--frames", "--headless" },
        new[] { "--help" },
        new[] { "--bogus" },
        new[] { "--level", "0" },
        new[] { "--frames", "0" },
        new[] { "--seconds", "soon" },
        new[] { "--screenshot", "shot.jpg" },
        new[] { "--window-size", "10x10" },
        new[] { "--headless" },
        new[] { "--headless", "--frames", "5", "--screenshot", "a.png" },
        new[] { "--autoplay-all", "--frames", "3" },
        new[] { "--autoplay", "--autoplay-style", "dawdle", "--level", "2" },
        new[] { "--bare-bench", "--frames", "10" },
    };

    private string[] WithDataDir(string[] args) => args.Concat(new[] { "--data-dir", Path.Combine(_dir, "data") }).ToArray();

    [Theory]
    [MemberData(nameof(QuickLines))]
    public void A_common_line_is_read_quickly_and_exactly_as_the_full_parser_reads_it(string[] line)
    {
        var args = WithDataDir(line);
        Assert.NotNull(Plain.GetMethod("TryRead")!.Invoke(null, new object[] { args }));
        AssertSameReading(args);
    }

    [Theory]
    [MemberData(nameof(FullLines))]
    public void Any_other_line_comes_out_as_the_full_parser_reads_it(string[] line)
    {
        AssertSameReading(WithDataDir(line));
    }

    private static void AssertSameReading(string[] args)
    {
        object quick = Parser.GetMethod("Parse")!.Invoke(null, new object[] { args });
        object full = Parser.GetMethod("ParseFully", BindingFlags.Static | BindingFlags.NonPublic)!.Invoke(null, new object[] { args });
        string line = string.Join(' ', args);
        Assert.Equal(Field<bool>(full, "HelpRequested"), Field<bool>(quick, "HelpRequested"));
        Assert.Equal(Field<List<string>>(full, "Errors"), Field<List<string>>(quick, "Errors"));
        object a = Field<object>(full, "Options"), b = Field<object>(quick, "Options");
        Assert.True((a == null) == (b == null), $"{line}: options read by one way only");
        if (a == null) return;
        foreach (var f in a.GetType().GetFields())
        {
            Assert.True(Equals(f.GetValue(a), f.GetValue(b)), $"{line}: {f.Name} is '{f.GetValue(b)}', the full parser reads '{f.GetValue(a)}'");
        }
    }

    private static T Field<T>(object outcome, string name) => (T)outcome.GetType().GetField(name)!.GetValue(outcome);
}
