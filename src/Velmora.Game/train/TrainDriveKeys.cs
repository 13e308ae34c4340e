namespace Velmora.Game.Train;

/// <summary>
/// Stand-in driving keys until the level controller and its head-up display take over: W/S or
/// Up/Down move the lever a notch, Space applies or releases the brake, H sounds the horn,
/// Left/Right (A/D) answer a junction approach as the junction buttons will, and Return leaves an
/// intermediate stop (what the door sequence will do).
/// </summary>
public class TrainDriveKeys : Behaviour
{
    public TrainMove drive;
    public TrainCollisionScript rules;
    public Scrollbar lever;
    public GameObject[] junctions = Array.Empty<GameObject>();
    public GameObject intermediateMarker;
    public GameObject intermediateFailZone;
    /// <summary>Speed as the speedometer will show it.</summary>
    public Text speedReadout;

    public static readonly float[] LeverStops = TrainThrottle.LeverStops;

    private int _stop;
    private int _shownSpeed = -1;

    public override void Update()
    {
        if (drive == null) return;
        if (Input.GetKeyDown(KeyCode.W) || Input.GetKeyDown(KeyCode.UpArrow)) SetLever(_stop + 1);
        if (Input.GetKeyDown(KeyCode.S) || Input.GetKeyDown(KeyCode.DownArrow)) SetLever(_stop - 1);
        if (Input.GetKeyDown(KeyCode.Space))
        {
            if (drive.ApplyBrakesBool) drive.BrakesApplyOFF_Click();
            else drive.BrakesApply_Click();
        }
        if (Input.GetKeyDown(KeyCode.H)) drive.Horn_Click();
        if (Input.GetKeyUp(KeyCode.H)) drive.Horn_UnClick();
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A)) Junction(left: true);
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D)) Junction(left: false);
        if (Input.GetKeyDown(KeyCode.Return)) LeaveIntermediateStop();
        ShowSpeed();
    }

    private void ShowSpeed()
    {
        if (speedReadout == null || rules == null || rules.TrainsplineController == null) return;
        int kph = (int)MathF.Round(TrainThrottle.ToKmh(rules.TrainsplineController.speed));
        if (kph == _shownSpeed) return;
        _shownSpeed = kph;
        speedReadout.text = kph.ToString("000", System.Globalization.CultureInfo.InvariantCulture) + " km/h";
    }

    public void SetLever(int stop)
    {
        _stop = Math.Clamp(stop, 0, LeverStops.Length - 1);
        if (lever != null) lever.value = LeverStops[_stop];
    }

    /// <summary>Switches the armed junction on that side, and resumes a junction pause either way.</summary>
    public void Junction(bool left)
    {
        if (rules != null)
        {
            bool armed = left ? rules.TrackChangeLefttBool : rules.TrackChangeRightBool;
            int index = rules.i - 1;
            if (armed && index >= 0 && index < junctions.Length && junctions[index] != null)
            {
                var points = junctions[index].GetComponent<JunctionSwitch>();
                if (points != null) points.Toggle();
                if (left) rules.TrackChangeLefttBool = false;
                else rules.TrackChangeRightBool = false;
            }
        }
        // As the junction buttons will: the hints go and the game runs on.
        if (rules != null)
        {
            if (rules.point_image_left != null) rules.point_image_left.gameObject.SetActive(false);
            if (rules.point_image_right != null) rules.point_image_right.gameObject.SetActive(false);
        }
        if (Time.timeScale == 0f) Time.timeScale = 1f;
    }

    public void LeaveIntermediateStop()
    {
        if (rules == null || !rules.TrainStopBoolMulti) return;
        if (intermediateMarker != null) intermediateMarker.SetActive(false);
        if (intermediateFailZone != null) intermediateFailZone.SetActive(false);
        rules.TrainStopCounter = 0;
        rules.TrainStopBoolMulti = false;
        AiRaceTrain.counter = 1;
    }
}
