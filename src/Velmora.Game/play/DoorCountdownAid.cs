/*
 * Shows the seconds left at an intermediate stop while GameMaster's TrainMoveAgain call is pending
 * and no panel covers the display, timed from the frame in which Update first sees that wait.
 */
using static Velmora.Game.Play.DrivingAids;

namespace Velmora.Game.Play;

/// <summary>At an intermediate station, the seconds until the doors can close again.</summary>
public class DoorCountdownAid : DrivingAid
{
    public GameObject DoorCountdown;
    public Text DoorCountdownText;

    private float _doorsSince = -1f;
    private int _doorSeconds = int.MinValue;

    public override void Start() => Show(DoorCountdown, false);

    public override void Update()
    {
        if (!Aids.Ready) return;
        var gm = Aids.GameMasterScript;
        bool waiting = Aids.Rules.TrainStopBoolMulti && gm.IsInvoking(nameof(GameMaster.TrainMoveAgain)) && !Aids.Covered;
        if (!waiting)
        {
            _doorsSince = -1f;
            Show(DoorCountdown, false);
            return;
        }
        if (_doorsSince < 0f) _doorsSince = Time.time;
        // Rounded up, so 3.2 seconds left reads 4, and the text is rebuilt only when that whole
        // number changes.
        int left = (int)MathF.Ceiling(GameMaster.TrainMoveAgainDelay - (Time.time - _doorsSince));
        Show(DoorCountdown, true);
        if (left == _doorSeconds || DoorCountdownText == null) return;
        _doorSeconds = left;
        DoorCountdownText.text = Aids.Texts.DoorsIn(left);
    }
}
