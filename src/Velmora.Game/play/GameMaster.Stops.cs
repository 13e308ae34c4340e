/*
 * Runs a station stop from opened doors to closed ones. DoorsOpenAll picks the case from the
 * collision rules' flags: an intermediate stop switches to the exit camera and schedules
 * TrainMoveAgain, while a final stop goes through Arrival, which schedules the complete panel.
 * TrainMoveAgain only offers the close button and restores the view; DoorsClosedAll then ends the
 * stop and gives the controls back.
 */
using Velmora.Game.Progress;
using Velmora.Game.Train;

namespace Velmora.Game.Play;

// Station stops and doors: the doors open and close, the intermediate stop's exit camera,
// the arrival that schedules the complete panel, and the environment effect the stops turn off.
public partial class GameMaster
{
    // ------------------------------------------------------------------ environment effect

    public void waterEffectOn()
    {
        RenderSettings.fog = true;
        // A colour text that does not parse leaves the ambient light as it was.
        if (Color.TryParseHtml(WaterAmbient, out color)) RenderSettings.ambientLight = color;
        if (directionLight != null) directionLight.SetActive(true);
        if (directionLight2 != null) directionLight2.SetActive(false);
        if (trainDoor != null) trainDoor.SetActive(true);
    }

    public void waterEffectOff()
    {
        RenderSettings.fog = false;
        if (Color.TryParseHtml(PlainAmbient, out color)) RenderSettings.ambientLight = color;
        if (directionLight != null) directionLight.SetActive(false);
        if (directionLight2 != null) directionLight2.SetActive(true);
        if (trainDoor != null) trainDoor.SetActive(false);
    }

    // ------------------------------------------------------------------ station stops and doors

    public void DoorsOpenAll()
    {
        SetDoors(open: true);
        if (Prefs.SoundOn && _ownAudio != null && station_chime != null) _ownAudio.PlayOneShot(station_chime, 0.8f);
        var rules = TrainCollisionScriptScript;
        // The counter lets the exit scene run once per stop: it is set to 0 below, so opening the
        // doors again does not schedule a second TrainMoveAgain.
        if (rules != null && rules.TrainStopBoolMulti && rules.TrainStopCounter == 1)
        {
            Show(ExitCamera0, true);
            Show(MainStaticCamera, false);
            Show(RaceBtnPanel, false);
            Show(StationDistinationPointMulti, false);
            Show(MissionFailedColliderMulti, false);
            Show(PassangerEnter0, false);
            Show(StaticPassanger0, false);
            Show(PassangerExit0, true);
            Show(PassangerEnterAgian0, true);
            Show(PassangerEnter, true);
            // While this call is pending, DoorCountdownAid shows its countdown.
            Invoke(nameof(TrainMoveAgain), TrainMoveAgainDelay);
            rules.TrainStopCounter = 0;
        }
        else if (rules != null && rules.TrainStopBool && IsPassengerLevel) Arrival(PassengerCompleteDelay);
        else if (rules != null && rules.TrainStopBool && IsRaceLevel && PlayerWinCounter == 1) Arrival(RaceCompleteDelay);
        Show(OpenDoorBtn, false);
        waterEffectOff();
    }

    /// <summary>
    /// Uses the collision rules without a null check, so callers must have made sure they exist.
    /// </summary>
    private void Arrival(float delay)
    {
        ExitCamBool = true;
        Show(RaceBtnPanel, false);
        Show(StationDistinationPoint, false);
        Show(PassangerEnter, false);
        Show(PassangerExit, true);
        Invoke(nameof(MissionCompleteMsg), delay);
        TrainCollisionScriptScript.MissionCompleteBool = false;
    }

    public void TrainMoveAgain()
    {
        Show(CloseDoorBtn, true);
        waterEffectOn();
        Show(MainStaticCamera, true);
        Show(ExitCamera0, false);
    }

    public void DoorsClosedAll()
    {
        var rules = TrainCollisionScriptScript;
        if (rules != null && rules.TrainStopBoolMulti)
        {
            AiRaceTrain.counter = 1;
            // The new target must be in place before the bar's maximum is measured to it.
            TargetObj = TargetObjMulti;
            // The bar measured the way to the intermediate station; it now measures the rest.
            if (DistanceScrolbar != null) DistanceScrolbar.maxValue = DistanceToTarget();
            Show(PassangerExit0, false);
            // DrivingAids.TrackStops takes the fall of this flag as the end of the stop and moves
            // on to the next one.
            rules.TrainStopBoolMulti = false;
        }
        Show(RaceBtnPanel, true);
        SetDoors(open: false);
        Show(CloseDoorBtn, false);
    }

    private void SetDoors(bool open)
    {
        SetDoor(TrainEngineAnim, open);
        SetDoor(TrainBuggy1Anim, open);
        SetDoor(TrainBuggy2Anim, open);
        SetDoor(TrainBuggy3Anim, open);
        SetDoor(TrainBuggy4Anim, open);
    }

    /// <summary>
    /// The two animator flags are always set as opposites. A carriage without an animator is
    /// skipped.
    /// </summary>
    private static void SetDoor(Animator a, bool open)
    {
        if (a == null) return;
        a.SetBool(DoorOpen, open);
        a.SetBool(DoorClosed, !open);
    }
}
