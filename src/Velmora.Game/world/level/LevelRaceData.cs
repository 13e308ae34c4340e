namespace Velmora.Game.World;

/// <summary>
/// The second lines and the computer-driven trains of a level file:
/// <code>
/// sideLines  [{ name, side: left|right, offset = 5, from = 0, to = end of the main line }]
///            a line laid beside the main line, the same way along it
/// race       { line, aiStart, slowSpeed = 8, checkpoints: [at, ...], finish, aiStop, look = 1 }
///            the AI race train on its line (a side line); checkpoints and the finish stand
///            across both lines, the race train's stop marker on its own line only
/// aiTrains   [{ line, start, direction: along|towards = along, startAt, stop, look = 2 }]
///            an AI train on the route: it stands at "start" until the player's train reaches
///            "startAt" on the main line, then runs; "towards" runs against the line's direction
///            and halts at "stop"
/// </code>
/// Places on a side line are main-line distances (the side line runs beside them); places on a
/// wrong line are distances along the wrong line, as its zones are.
/// </summary>
public sealed class LevelSideLine
{
    public string Name = "";
    public Side Side = Side.Left;
    /// <summary>Centre to centre from the main line.</summary>
    public float Offset = 5f;
    public float From;
    /// <summary>Where it ends along the main line; 0 in the file means the main line's end.</summary>
    public float To;
    public int Index;
}

public sealed class LevelRace
{
    public string Line = "";
    public float AiStart;
    public float SlowSpeed = 8f;
    public List<float> Checkpoints = new();
    public float Finish;
    public float AiStop;
    public int Look = 1;
}

public enum AiDirection { Along, Towards }

public sealed class LevelAiTrain
{
    public string Line = "";
    public float Start;
    public AiDirection Direction = AiDirection.Along;
    /// <summary>Where on the main line the player's train starts it.</summary>
    public float StartAt;
    /// <summary>Where a train running "towards" halts; 0 for a train that runs to its line's end.</summary>
    public float Stop;
    public int Look = 2;
    public int Index;
}
