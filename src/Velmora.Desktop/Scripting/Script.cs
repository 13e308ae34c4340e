namespace Velmora.Desktop.Scripting;

/// <summary>A parsed script: its steps in file order.</summary>
public sealed class Script
{
    public string Name;
    public readonly List<ScriptStep> Steps = new();
}

public enum StepStatus
{
    /// <summary>The step is finished; the next one starts in the same frame.</summary>
    Done,
    /// <summary>Let one frame run, then call the step again.</summary>
    NextFrame,
}

/// <summary>A failed expectation or an action that could not be done; ends the run.</summary>
public sealed class ScriptFailure : Exception
{
    public ScriptFailure(string message) : base(message) { }
}

/// <summary>What a step may touch: the running engine, its input, and whether frames are drawn.</summary>
public sealed class ScriptContext
{
    public Engine Engine;
    /// <summary>False on a headless run: nothing is drawn, so screenshots are skipped.</summary>
    public bool Draws;
    /// <summary>Where notes go (skipped screenshots, steps not available yet).</summary>
    public TextWriter Notes = Console.Error;
    public InputState Input => Engine.Input;
    public double Now => Engine.UnscaledTime;
}

/// <summary>One line of a script. Steps keep their own progress: a script runs once.</summary>
public abstract class ScriptStep
{
    public int Line;
    public string Source;

    /// <summary>Called before a frame runs, again each frame while it answers NextFrame.</summary>
    public abstract StepStatus Run(ScriptContext context);
}
