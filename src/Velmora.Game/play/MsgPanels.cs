namespace Velmora.Game.Play;

/// <summary>A message trigger along the track: whatever enters it, the message its own tag names is
/// shown for 2 s.</summary>
public class MsgPanels : Behaviour
{
    public GameObject ReduceSpeed;
    public GameObject trackBusy;
    public GameObject speedLimit;

    public const float ShowTime = 2f;

    public override void OnTriggerEnter(Collider other)
    {
        GameObject message = gameObject.tag switch
        {
            "ReduceSpeed" => ReduceSpeed,
            "TrackBusy" => trackBusy,
            "SpeedLimit" => speedLimit,
            _ => null,
        };
        if (message == null) return;
        message.SetActive(true);
        Invoke(nameof(ReduceSpeedMsg_Disable), ShowTime);
    }

    public void ReduceSpeedMsg_Disable()
    {
        if (ReduceSpeed != null) ReduceSpeed.SetActive(false);
        if (trackBusy != null) trackBusy.SetActive(false);
        if (speedLimit != null) speedLimit.SetActive(false);
    }
}
