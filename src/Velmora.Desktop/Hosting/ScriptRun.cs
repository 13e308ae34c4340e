namespace Velmora.Desktop.Hosting;

/// <summary>--script: plays the file's steps against the live game; a failed step, or a run that
/// ended before the script did, fails the run.</summary>
public sealed class ScriptRun : RunPart
{
    private readonly StepRunner _steps;

    public ScriptRun(StepRunner steps) => _steps = steps;

    // While a script runs it owns the pointer and the keys; the real mouse is ignored.
    public override void BeforeBoot(Host host) => host.InputScripted = true;

    public override bool BeforeFrame(Host host)
    {
        bool done = _steps.BeforeFrame(host);
        if (done) host.InputScripted = false;
        return done;
    }

    public override int? Finish(Host host)
    {
        if (_steps.Failure != null)
        {
            Console.Error.WriteLine("velmora: script failed: " + _steps.Failure);
            return ExitCodes.Failed;
        }
        if (!_steps.Finished)
        {
            Console.Error.WriteLine($"velmora: the run ended before the script was done ({_steps.StepsLeft} steps left).");
            return ExitCodes.Failed;
        }
        return ExitCodes.Ok;
    }
}
