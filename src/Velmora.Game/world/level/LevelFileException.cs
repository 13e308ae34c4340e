namespace Velmora.Game.World;

/// <summary>A level file that was refused, with every fault found in it (at least one).</summary>
public sealed class LevelFileException : Exception
{
    public IReadOnlyList<LevelFault> Faults { get; }
    public string File => Faults[0].File;
    public string Field => Faults[0].Field;
    public string Fault => Faults[0].Fault;
    /// <summary>The level has no file at all (not made yet), rather than a broken one.</summary>
    public bool Missing { get; init; }

    public LevelFileException(string file, string field, string fault)
        : this(new[] { new LevelFault(file, field, fault) })
    {
    }

    public LevelFileException(IReadOnlyList<LevelFault> faults)
        : base(string.Join("; ", faults))
    {
        if (faults.Count == 0) throw new ArgumentException("a refused level file has at least one fault", nameof(faults));
        Faults = faults;
    }
}
