namespace Velmora.Game.World;

/// <summary>One fault of a level file: which file, which field (empty for the file as a whole),
/// what is wrong.</summary>
public readonly record struct LevelFault(string File, string Field, string Fault)
{
    /// <summary>The line of the file the fault is on; 0 when unknown.</summary>
    public int Line { get; init; }

    public override string ToString() =>
        string.IsNullOrEmpty(File) ? Fault : string.IsNullOrEmpty(Field) ? $"{File}: {Fault}" : $"{File}: {Field}: {Fault}";

    /// <summary>"file:line: field: fault", as an editor jumps to it.</summary>
    public string WithLine()
    {
        string where = string.IsNullOrEmpty(File) ? "" : Line > 0 ? $"{File}:{Line}: " : $"{File}: ";
        return string.IsNullOrEmpty(Field) ? where + Fault : where + Field + ": " + Fault;
    }

    /// <summary>Adds a fault unless the list holds it already: a field of the wrong kind is met
    /// by every read below it, and says so once.</summary>
    internal static void AddTo(List<LevelFault> faults, LevelFault fault)
    {
        if (!faults.Contains(fault)) faults.Add(fault);
    }
}
