/*
 * Reacts to tagged zones much as TrainCollisionScript does, and borrows its delay constants and
 * the TrainCrash helpers, but keeps separate flags and a separate counter i. Junction zones here
 * show buttons and arm nothing. A crash runs in steps: effects at once, the swap to wrecks by
 * Invoke, then the failure flag by a second Invoke. Unlike the first script it has no OnDisable,
 * so it does not cancel its own timers when switched off.
 */
using Velmora.Game.World;

namespace Velmora.Game.Train;

/// <summary>
/// A second, smaller rule set on the player's train, kept disabled until the train enters a zone
/// tagged "CollScript2". Its flags are its own; no one reads them, so a level still ends through
/// <see cref="TrainCollisionScript"/>.
/// </summary>
public class TrainCollisionScript2 : Behaviour
{
    public SplineController TrainsplineController;
    public bool TrainStopBool;
    public bool MissionFailedBool;
    public bool MissionCompleteBool;
    public GameObject SpeedLimitUI;
    public GameObject StationCrossUI;
    public GameObject TrackBusyUI;
    public GameObject TrainManager;
    public GameObject AiTrainManager;
    public GameObject DupPlayerTrainPos;
    public GameObject DupAITrainPos;
    public GameObject Metal_effectPrefab;
    public GameObject MetalEffectPos;
    public AudioClip MetalSound;
    public GameObject TrackChangeRightButton;
    /// <summary>
    /// Shown one by one: the nth zone tagged TrackChnage1 shows entry n − 1.
    /// </summary>
    public GameObject[] TrackChangeButtons = Array.Empty<GameObject>();
    /// <summary>Junction buttons shown so far.</summary>
    public int i;
    public AICarScript[] AICarScriptArray = Array.Empty<AICarScript>();
    public DeerRun[] DeerRunArray = Array.Empty<DeerRun>();
    public TrainAiControllerzz TrainAiControllerzzScript;

    private AudioSource _audio;
    // The line is logged every frame; it is built again only when i changes.
    private string _iLine;
    /// <summary>
    /// Starts at a value that i, counting up from 0, does not have, so the first Update builds the
    /// line.
    /// </summary>
    private int _iLineValue = int.MinValue;

    /// <summary>
    /// NaN when there is no controller, so the comparison with 0 in OnTriggerStay fails and no stop
    /// is recorded.
    /// </summary>
    private float Speed => TrainsplineController != null ? TrainsplineController.speed : float.NaN;

    public override void Awake() => _audio = GetComponent<AudioSource>();

    public override void Update()
    {
        if (_iLineValue != i)
        {
            _iLineValue = i;
            _iLine = "i Val:" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Debug.Log(_iLine);
    }

    public override void OnTriggerStay(Collider other)
    {
        // Needs a full stop inside the zone. Only flags are set; the brakes are not applied from
        // here.
        if (other.gameObject.tag == SceneTags.StopPoint && Speed == 0f)
        {
            MissionCompleteBool = true;
            TrainStopBool = true;
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        switch (other.gameObject.tag)
        {
            case SceneTags.MissionFailed:
                if (StationCrossUI != null) StationCrossUI.SetActive(true);
                Invoke(nameof(LevelFailDelay), TrainCollisionScript.MissionFailedDelay);
                break;
            case SceneTags.SpeedLimit:
                if (SpeedLimitUI != null) SpeedLimitUI.SetActive(true);
                break;
            case SceneTags.AiTrain:
                if (TrainAiControllerzzScript != null)
                {
                    // The controller is enabled as well as told to start, whereas the first script
                    // sets only the start flag.
                    TrainAiControllerzzScript.enabled = true;
                    TrainAiControllerzzScript.AiTrainStartBool = true;
                }
                break;
            case SceneTags.TrackBusy:
                if (TrackBusyUI != null) TrackBusyUI.SetActive(true);
                break;
            case SceneTags.TrackChange:
                // This zone shows one fixed button and leaves i alone; the numbered buttons belong
                // to the next case.
                if (TrackChangeRightButton != null) TrackChangeRightButton.SetActive(true);
                break;
            case SceneTags.TrackChnage1:
                Debug.Log("Yess");
                if (i < TrackChangeButtons.Length && TrackChangeButtons[i] != null) TrackChangeButtons[i].SetActive(true);
                // Counts zones entered, even when no button was there to show, so later zones keep
                // their own entry. With two buttons, a third zone shows nothing and i still
                // becomes 3.
                i++;
                break;
            case SceneTags.AiTrainCol:
                TrainCrash.VibrateIfAllowed();
                TrainCrash.Spark(Metal_effectPrefab, MetalEffectPos);
                TrainCrash.PlayMetal(_audio, MetalSound);
                // The wrecks appear 0.5 seconds after contact and the failure flag rises 6.5
                // seconds after that, 7 in all.
                Invoke(nameof(DelayTrainActive), TrainCollisionScript.AiCrashDelay);
                break;
            case SceneTags.TrafficCar:
                if (TrackBusyUI != null) TrackBusyUI.SetActive(true);
                for (int k = 0; k < AICarScriptArray.Length; k++)
                    if (AICarScriptArray[k] != null) AICarScriptArray[k].enabled = true;
                break;
            case SceneTags.Deer:
                for (int k = 0; k < DeerRunArray.Length; k++)
                    if (DeerRunArray[k] != null) DeerRunArray[k].enabled = true;
                break;
        }
    }

    public void LevelFailDelay() => MissionFailedBool = true;

    public void DelayTrainActive()
    {
        // Both wrecks are detached and shown before their trains are hidden, so a wreck parented
        // to a train does not vanish with it.
        TrainCrash.ShowWreck(DupPlayerTrainPos);
        TrainCrash.ShowWreck(DupAITrainPos);
        TrainCrash.Hide(AiTrainManager);
        TrainCrash.Hide(TrainManager);
        Invoke(nameof(LevelFailDelay), TrainCollisionScript.MissionFailedDelay);
    }

    public void DelayTrafficAccident()
    {
        TrainCrash.Spark(Metal_effectPrefab, MetalEffectPos);
        TrainCrash.PlayMetal(_audio, MetalSound);
        TrainCrash.ShowWreck(DupPlayerTrainPos);
        TrainCrash.Hide(TrainManager);
        TrainCrash.VibrateIfAllowed();
        // Failure is counted from this swap, not from the contact. The vibration is part of this
        // step, while the first script vibrates at the contact itself.
        Invoke(nameof(LevelFailDelay), TrainCollisionScript.MissionFailedDelay);
    }
}
