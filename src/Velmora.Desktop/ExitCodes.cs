namespace Velmora.Desktop;

/// <summary>The program's exit codes, and how a run's parts decide one.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>A script expectation failed, or the run could not go on.</summary>
    public const int Failed = 1;
    public const int BadArguments = 2;

    /// <summary>Ends every part in order until one gives the code (a replay's comparison, a headless
    /// autoplay's result, a script's end); a run that none decides ended normally.</summary>
    public static int AfterRun(IReadOnlyList<Hosting.RunPart> parts, Host host)
    {
        foreach (var part in parts)
            if (part.Finish(host) is int code) return code;
        return Ok;
    }
}
