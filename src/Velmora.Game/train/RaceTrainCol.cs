namespace Velmora.Game.Train;

/// <summary>The AI race train's finish counter. Stand-in until race mode comes: it holds the one
/// value the level controller reads; levels 1 to 15 have none.</summary>
public class RaceTrainCol : Behaviour
{
    /// <summary>1 once the AI race train has taken the finish marker.</summary>
    public int AITraincounter;
}
