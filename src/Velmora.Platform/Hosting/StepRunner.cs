namespace Velmora.Platform;

/// <summary>
/// Plays steps in order against the running game, rides the host's loop and ends the run when
/// they are done or one fails. The same runner plays a script file, a test's step and a run's steps.
/// </summary>
public sealed class StepRunner : IRunWatcher
{
    private readonly IReadOnlyList<HostStep> _steps;
    private readonly string _name;
    private int _index;

    /// <param name="name">The script's name, put before the line in failure messages.</param>
    public StepRunner(IReadOnlyList<HostStep> steps, string name = null)
    {
        _steps = steps;
        _name = name;
    }

    public StepRunner(HostStep step) : this(new[] { step }) { }

    public bool Finished { get; private set; }
    /// <summary>Set when a step failed: names the file, the line and what went wrong.</summary>
    public string Failure { get; private set; }
    public StepFailure FailureException { get; private set; }
    public bool Stopped => Finished || Failure != null;
    public int StepsLeft => _steps.Count - _index;

    public bool BeforeFrame(Host host)
    {
        while (!Stopped)
        {
            if (_index >= _steps.Count)
            {
                Finished = true;
                break;
            }
            var step = _steps[_index];
            StepStatus status;
            try
            {
                status = step.Run(host);
            }
            catch (StepFailure ex)
            {
                FailureException = ex;
                Failure = step.Line > 0 ? $"{_name}:{step.Line}: {step.Source}: {ex.Message}" : ex.Message;
                break;
            }
            if (status == StepStatus.NextFrame) return false;
            _index++;
        }
        return true;
    }

    public bool AfterFrame(Host host) => false;
}
