namespace Velmora.Game.Train;

/// <summary>The AI race train's side of the race markers: its stop marker halts it, the finish
/// marker counts for it when it gets there first (and is taken away, so the player cannot take it
/// after), and every checkpoint adds to its points.</summary>
public class RaceTrainCol : Behaviour
{
    /// <summary>1 once the AI race train has taken the finish marker.</summary>
    public int AITraincounter;
    /// <summary>Checkpoints the AI race train has passed.</summary>
    public int AITrainpoints;

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.tag == SceneTags.RaceTrainStop)
        {
            AiRaceTrain.counter = 2;
            Destroy(go);
        }
        if (go.tag == SceneTags.Racewin)
        {
            Debug.Log("AI Train Counter Click");
            AITraincounter = 1;
            Destroy(go);
        }
        if (go.tag == SceneTags.Points)
        {
            Debug.Log("Ai col");
            AITrainpoints++;
        }
    }
}
