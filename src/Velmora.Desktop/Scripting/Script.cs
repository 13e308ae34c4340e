namespace Velmora.Desktop.Scripting;

/// <summary>A parsed script: its steps in file order, each knowing its line. The steps themselves
/// are the host's, so a script does exactly what a test's step does.</summary>
public sealed class Script
{
    public string Name;
    public readonly List<HostStep> Steps = new();

    /// <summary>Plays the steps on the host's loop; a failure names the file and the line.</summary>
    public StepRunner CreateRunner() => new(Steps, Name);
}
