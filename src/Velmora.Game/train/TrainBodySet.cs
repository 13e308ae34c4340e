namespace Velmora.Game.Train;

/// <summary>One garage train's coach bodies. The coaches move on their own along the track, so the
/// drive switches this stand-in on and it shows the body of that look on every coach.</summary>
public class TrainBodySet : Behaviour
{
    public GameObject[] parts = Array.Empty<GameObject>();

    public override void OnEnable()
    {
        for (int k = 0; k < parts.Length; k++)
            if (parts[k] != null) parts[k].SetActive(true);
    }
}
