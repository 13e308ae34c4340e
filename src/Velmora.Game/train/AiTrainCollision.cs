namespace Velmora.Game.Train;

/// <summary>The race train's start signal: when the train it rides on runs into the busy-track
/// zone at the signal, the lamp turns from red to green and the race train is released.</summary>
public class AiTrainCollision : Behaviour
{
    public GameObject RedLight;
    public GameObject GreenLight;

    public override void OnTriggerEnter(Collider other)
    {
        string tag = other.gameObject.tag;
        if (tag == SceneTags.TrackBusy)
        {
            if (RedLight != null) RedLight.SetActive(false);
            if (GreenLight != null) GreenLight.SetActive(true);
            AiRaceTrain.counter = 1;
        }
        // The race train's stop marker passes this signal by; it is the race rules' business.
    }
}
