using Velmora.Game.Train;

namespace Velmora.Game.Play;

/// <summary>What failed a level, as the failed panel tells it.</summary>
public enum FailCause { None, Overshoot, WrongLine, TrainCrash, CrossingCrash, LostRace }

/// <summary>
/// Rides on the engine beside its trigger and collision rules and notes what will fail the level: a failing zone (past a station, or on a wrong line), a crash into another
/// train, or a car at a crossing. It also puts up the wrong-line warning where the rules would
/// have said "passed the station": it sits after the rules on the engine, so it hears the same
/// zone after them.
/// </summary>
public class FailCauseWatch : Behaviour
{
    public GameObject StationCrossUI;
    public GameObject WrongLineUI;

    public FailCause Cause { get; private set; }

    // A crash outranks the zone the train ran into on its way (a wrong line that leads into an AI
    // train fails by the crash); otherwise the first cause stands.
    private void Note(FailCause cause)
    {
        if (Rank(cause) > Rank(Cause)) Cause = cause;
    }

    private static int Rank(FailCause cause) => cause switch
    {
        FailCause.None => 0,
        FailCause.Overshoot or FailCause.WrongLine => 1,
        _ => 2,
    };

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        switch (go.tag)
        {
            case SceneTags.MissionFailed:
                bool wrongLine = go.GetComponent<WrongLineZone>() != null;
                Note(wrongLine ? FailCause.WrongLine : FailCause.Overshoot);
                if (wrongLine && WrongLineUI != null)
                {
                    if (StationCrossUI != null) StationCrossUI.SetActive(false);
                    WrongLineUI.SetActive(true);
                }
                break;
            case SceneTags.AiTrainCol:
            case SceneTags.AiTrainColMulti:
                Note(FailCause.TrainCrash);
                break;
        }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        string tag = collision.gameObject.tag;
        if (tag == SceneTags.TrafficCar) Note(FailCause.CrossingCrash);
        else if (tag == SceneTags.TrainCol) Note(FailCause.TrainCrash);
    }

    /// <summary>The failed panel's line for a cause (no line for an unknown one).</summary>
    public static string TextKey(FailCause cause) => cause switch
    {
        FailCause.Overshoot => "hud.failed.overshoot",
        FailCause.WrongLine => "hud.failed.wrong_line",
        FailCause.TrainCrash => "hud.failed.train_crash",
        FailCause.CrossingCrash => "hud.failed.crossing",
        FailCause.LostRace => "hud.failed.lost_race",
        _ => null,
    };
}
