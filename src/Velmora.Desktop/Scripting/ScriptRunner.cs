namespace Velmora.Desktop.Scripting;

/// <summary>
/// Plays a script against the live game, one call before each frame. Both hosts use it, so a
/// script runs the same in the window and headless.
/// </summary>
public sealed class ScriptRunner
{
    private readonly Script _script;
    private int _index;

    public ScriptRunner(Script script) => _script = script;

    public bool Finished { get; private set; }
    /// <summary>Set when a step failed: names the file, the line and what went wrong.</summary>
    public string Failure { get; private set; }
    public bool Stopped => Finished || Failure != null;
    public int StepsLeft => _script.Steps.Count - _index;

    public void BeforeFrame(ScriptContext context)
    {
        while (!Stopped)
        {
            if (_index >= _script.Steps.Count)
            {
                Finished = true;
                return;
            }
            var step = _script.Steps[_index];
            StepStatus status;
            try
            {
                status = step.Run(context);
            }
            catch (ScriptFailure ex)
            {
                Failure = $"{_script.Name}:{step.Line}: {step.Source}: {ex.Message}";
                return;
            }
            if (status == StepStatus.NextFrame) return;
            _index++;
        }
    }
}
