/*
 * Turns what the engine touches into flags and delayed calls, choosing each case by the other
 * object's tag. Entering a zone is handled once, while a station counts only as long as the train
 * stands still inside it. Junction zones raise a direction flag that a timer drops again. Train
 * crashes run in stages: effects at once, then the train is swapped for its wreck, and finally
 * LevelFailDelay raises MissionFailedBool. The stages are joined by Invoke with method names, so
 * OnDisable decides which of them survive when the train is switched off.
 */
using Velmora.Game.Frontend;
using Velmora.Game.Progress;
using Velmora.Game.Passengers;
using Velmora.Game.World;

namespace Velmora.Game.Train;

/// <summary>
/// The player's train as the world sees it: tagged zones along the track and solid contacts raise
/// the flags the level controller polls (station stops, failure, race finish), arm the junctions,
/// start AI trains, crossing cars, deer and the jeep, and stage crashes.
/// </summary>
public class TrainCollisionScript : Behaviour
{
    public SplineController TrainsplineController;
    /// <summary>The train rests at the final station; never cleared in a level.</summary>
    public bool TrainStopBool;
    /// <summary>The train rests at the intermediate station; cleared by the door sequence.</summary>
    public bool TrainStopBoolMulti;
    /// <summary>
    /// Becomes 1 at the first stop at an intermediate station; nothing in this class sets it back.
    /// </summary>
    public int TrainStopCounter;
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
    /// <summary>
    /// True for JunctionArmedTime after a right-hand approach, then cleared by
    /// RightBoolFalse_Delay; the left flag works the same way.
    /// </summary>
    public bool TrackChangeRightBool;
    public bool TrackChangeLefttBool;
    /// <summary>Junction approaches passed; the junction armed is the level's junction i − 1.</summary>
    public int i;
    /// <summary>
    /// These scripts are enabled together when the train enters a TrafficCar zone, and those in
    /// DeerRunArray at a Deer zone.
    /// </summary>
    public AICarScript[] AICarScriptArray = Array.Empty<AICarScript>();
    public DeerRun[] DeerRunArray = Array.Empty<DeerRun>();
    public TrainCollisionScript2 CollisionScript2;
    public TrainAiControllerzz TrainAiControllerzzScript;
    public TrainAiControllerzz[] TrainAiControllerScriptMulti = Array.Empty<TrainAiControllerzz>();
    /// <summary>
    /// Number of trains started from TrainAiControllerScriptMulti, and so the index of the next
    /// one; the last one started is j - 1.
    /// </summary>
    public int j;
    public GameObject[] DupAITrainPosMulti = Array.Empty<GameObject>();
    public GameObject[] AiTrainManagerMulti = Array.Empty<GameObject>();
    public JeepPush JeepPushScript;
    /// <summary>
    /// Becomes 1 when the player takes the finish marker, the counterpart of
    /// RaceTrainCol.AITraincounter.
    /// </summary>
    public int PlayerTraincounter;
    /// <summary>
    /// Checkpoints passed; RaceRankShow compares it with the AI train's points.
    /// </summary>
    public int PlayerTrainPoints;
    public Image RightIndicator;
    public Image LeftIndicator;
    public Image point_image_left;
    public Image point_image_right;
    public Image point_image_play;
    public Sprite RightIndicator_green;
    public Sprite LeftIndicator_green;
    public Sprite RightIndicator_red;
    public Sprite LeftIndicator_red;
    /// <summary>The level's junctions in the order the train meets them (the level controller's
    /// list). When set, an approach with no junction left to arm is ignored with a warning instead
    /// of sending the controller past the end of its list.</summary>
    public GameObject[] TrackChangeObject;

    public const string RightArrowPath = "Canvas/PanelRaceBtnsPanel/ArrowIndiators/RightArrow";
    public const string LeftArrowPath = "Canvas/PanelRaceBtnsPanel/ArrowIndiators/LeftArrow";

    /// <summary>
    /// Seconds from the crash or violation to the failure flag. Stages add up: an AI crash fails
    /// the level after 0.5 + 6.5 = 7 s, a TrainCol contact after 0.2 + 6.5 = 6.7 s, and a hit
    /// traffic car after 3.5 s.
    /// </summary>
    public const float MissionFailedDelay = 6.5f;
    public const float TrafficCarFailDelay = 3.5f;
    public const float AiCrashDelay = 0.5f;
    public const float TrainBodyCrashDelay = 0.2f;
    public const float JunctionArmedTime = 4f;

    private AudioSource _audio;

    /// <summary>
    /// Without a controller this is NaN, which fails both the == 0 and the &gt; 0 test, so a
    /// missing controller counts neither as standing nor as moving.
    /// </summary>
    private float Speed => TrainsplineController != null ? TrainsplineController.speed : float.NaN;

    public override void Awake() => _audio = GetComponent<AudioSource>();

    /// <summary>
    /// Looks the arrows up by path each time the train is enabled, replacing whatever was assigned.
    /// ScenePath finds them under a hidden panel as long as the root Canvas is active; otherwise
    /// they stay null and are skipped everywhere.
    /// </summary>
    public override void OnEnable()
    {
        RightIndicator = ScenePath.FindComponent<Image>(RightArrowPath);
        LeftIndicator = ScenePath.FindComponent<Image>(LeftArrowPath);
        if (RightIndicator != null) RightIndicator.color = Color.red;
        if (LeftIndicator != null) LeftIndicator.color = Color.red;
        Show(point_image_left, false);
        Show(point_image_right, false);
    }

    public override void Update()
    {
        // Hides the start prompt once the train moves, and keeps it hidden while it does.
        if (Speed > 0f) Show(point_image_play, false);
    }

    /// <summary>
    /// Stops are checked here rather than on entry because the train is normally still rolling when
    /// it enters the zone.
    /// </summary>
    public override void OnTriggerStay(Collider other)
    {
        string tag = other.gameObject.tag;
        // The speed must be exactly 0; creeping through the zone does not count. The block repeats
        // while the train rests there, so the brakes are applied again each time.
        if (tag == SceneTags.StopPoint && Speed == 0f)
        {
            Debug.Log("Stay");
            var drive = GetComponentInParent<TrainMove>();
            if (drive != null) drive.BrakesApply_Click();
            MissionCompleteBool = true;
            TrainStopBool = true;
        }
        // Also repeats, so if the flag is cleared while the train still stands in the zone, the
        // next call raises it again.
        if (tag == SceneTags.StopPointMulti && Speed == 0f)
        {
            TrainStopCounter = 1;
            TrainStopBoolMulti = true;
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        switch (go.tag)
        {
            case SceneTags.Points:
                Debug.Log("player col");
                PlayerTrainPoints++;
                break;
            case SceneTags.Racewin:
                PlayerTraincounter = 1;
                // Removing the marker keeps the AI train from taking the finish after the player.
                Destroy(go);
                break;
            case SceneTags.MissionFailed:
                if (StationCrossUI != null) StationCrossUI.SetActive(true);
                Invoke(nameof(LevelFailDelay), MissionFailedDelay);
                break;
            case SceneTags.CollScript2:
                if (CollisionScript2 != null) CollisionScript2.enabled = true;
                break;
            case SceneTags.SpeedLimit:
                if (SpeedLimitUI != null) SpeedLimitUI.SetActive(true);
                break;
            case SceneTags.AiTrain:
                if (TrainAiControllerzzScript != null) TrainAiControllerzzScript.AiTrainStartBool = true;
                break;
            case SceneTags.AiTrainMulti:
                // j advances only when a train was really started, so that j - 1 names it for
                // DelayTrainActiveMulti. After two starts j is 2 and a crash uses entry 1.
                if (j < TrainAiControllerScriptMulti.Length && TrainAiControllerScriptMulti[j] != null)
                {
                    TrainAiControllerScriptMulti[j].AiTrainStartBool = true;
                    j++;
                }
                break;
            case SceneTags.TrackBusy:
                if (TrackBusyUI != null) TrackBusyUI.SetActive(true);
                break;
            case SceneTags.TrackChangeRight:
                ArmRight();
                break;
            case SceneTags.TrackChangeLeft:
                ArmLeft();
                break;
            case SceneTags.AiTrainCol:
                // Effects come at once; the swap to the wrecks follows after AiCrashDelay.
                CrashStart();
                Invoke(nameof(DelayTrainActive), AiCrashDelay);
                break;
            case SceneTags.AiTrainColMulti:
                CrashStart();
                Invoke(nameof(DelayTrainActiveMulti), AiCrashDelay);
                break;
            // As a trigger this tag marks the zone that sets the crossing cars going; in
            // OnCollisionEnter the same tag means a car was hit.
            case SceneTags.TrafficCar:
                if (TrackBusyUI != null) TrackBusyUI.SetActive(true);
                for (int k = 0; k < AICarScriptArray.Length; k++)
                    if (AICarScriptArray[k] != null) AICarScriptArray[k].enabled = true;
                break;
            case SceneTags.Deer:
                for (int k = 0; k < DeerRunArray.Length; k++)
                    if (DeerRunArray[k] != null) DeerRunArray[k].enabled = true;
                break;
            case SceneTags.PBuggy2:
                if (JeepPushScript != null) JeepPushScript.enabled = true;
                break;
        }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        string tag = collision.gameObject.tag;
        // A hit car leads to failure without a wreck: the train stays as it is and only the flag
        // follows. The upward force needs a rigidbody on the other object, hence the null check.
        if (tag == SceneTags.TrafficCar)
        {
            if (JeepPushScript != null) JeepPushScript.enabled = false;
            if (collision.rigidbody != null) collision.rigidbody.AddForce(new Vector3(0f, 50f, 0f));
            TrainCrash.Spark(Metal_effectPrefab, collision);
            Invoke(nameof(LevelFailDelay), TrafficCarFailDelay);
            TrainCrash.VibrateIfAllowed();
        }
        // Sparks fly at the contact point now; DelayTrafficAccident adds a second burst at the
        // engine's front, the sound and the wreck.
        if (tag == SceneTags.TrainCol)
        {
            TrainCrash.Spark(Metal_effectPrefab, collision);
            TrainCrash.VibrateIfAllowed();
            Invoke(nameof(DelayTrafficAccident), TrainBodyCrashDelay);
        }
    }

    /// <summary>
    /// Must be asked before i is raised. With two junctions, i = 0 and i = 1 pass, and the third
    /// approach (i = 2) is refused with a warning. A null list means no limit is known, so every
    /// approach passes.
    /// </summary>
    private bool HasJunctionToArm()
    {
        if (TrackChangeObject == null || i < TrackChangeObject.Length) return true;
        Debug.LogWarning($"Junction approach {i + 1} has no junction to arm (the level has {TrackChangeObject.Length}); it is ignored.");
        return false;
    }

    /// <summary>
    /// Raises the flag and counts the approach together, so whoever sees the flag finds its
    /// junction at i - 1.
    /// </summary>
    private void ArmRight()
    {
        if (!HasJunctionToArm()) return;
        TrackChangeRightBool = true;
        i++;
        if (RightIndicator != null)
        {
            RightIndicator.sprite = RightIndicator_green;
            // White removes the red tint from OnEnable, so the green sprite shows in its own
            // colours.
            RightIndicator.color = Color.white;
        }
        Invoke(nameof(RightBoolFalse_Delay), JunctionArmedTime);
        Show(point_image_right, true);
        PauseAtJunctionInEarlyLevels();
    }

    private void ArmLeft()
    {
        if (!HasJunctionToArm()) return;
        TrackChangeLefttBool = true;
        i++;
        if (LeftIndicator != null)
        {
            LeftIndicator.sprite = LeftIndicator_green;
            LeftIndicator.color = Color.white;
        }
        Show(point_image_left, true);
        Invoke(nameof(LeftBoolFalse_Delay), JunctionArmedTime);
        PauseAtJunctionInEarlyLevels();
    }

    /// <summary>Levels 1 to 3 (and a run that never passed the level screen, index 0) wait at every
    /// junction until the player uses a junction button.</summary>
    private void PauseAtJunctionInEarlyLevels()
    {
        // Goes through Invoke even with no delay, so the clock is stopped by a separate call and
        // not in the middle of arming.
        if (LevelCatalogue.WaitsForThePlayer(MenuScript.lvl_Index)) Invoke(nameof(timeScale_0), 0f);
    }

    /// <summary>
    /// Shared start of both AI train crashes. They come from triggers, which carry no contact
    /// point, so the sparks use the fixed MetalEffectPos.
    /// </summary>
    private void CrashStart()
    {
        TrainCrash.VibrateIfAllowed();
        TrainCrash.Spark(Metal_effectPrefab, MetalEffectPos);
        TrainCrash.PlayMetal(_audio, MetalSound);
    }

    /// <summary>
    /// The only place in this class that raises the failure flag; every failure arrives here
    /// through a delayed call.
    /// </summary>
    public void LevelFailDelay() => MissionFailedBool = true;

    public void DelayTrainActive()
    {
        TrainCrash.ShowWreck(DupPlayerTrainPos);
        TrainCrash.ShowWreck(DupAITrainPos);
        TrainCrash.Hide(AiTrainManager);
        TrainCrash.Hide(TrainManager);
        // Must come after the train is hidden: this component sits under TrainManager, so
        // switching that off runs OnDisable, which cancels a pending LevelFailDelay. Requested
        // earlier, the failure would be lost.
        Invoke(nameof(LevelFailDelay), MissionFailedDelay);
    }

    /// <summary>The crash with the AI train of the list started last; without one started there is
    /// no AI wreck to show and nothing happens.</summary>
    public void DelayTrainActiveMulti()
    {
        if (j < 1) return;
        // The wreck and manager lists are read at the same index as the started train, so all
        // three must be in one order. A list that is too short gives null instead of an index
        // error.
        var dupAi = j - 1 < DupAITrainPosMulti.Length ? DupAITrainPosMulti[j - 1] : null;
        var aiManager = j - 1 < AiTrainManagerMulti.Length ? AiTrainManagerMulti[j - 1] : null;
        TrainCrash.ShowWreck(DupPlayerTrainPos);
        TrainCrash.ShowWreck(dupAi);
        TrainCrash.Hide(aiManager);
        TrainCrash.Hide(TrainManager);
        Invoke(nameof(LevelFailDelay), MissionFailedDelay);
    }

    public void DelayTrafficAccident()
    {
        TrainCrash.Spark(Metal_effectPrefab, MetalEffectPos);
        TrainCrash.PlayMetal(_audio, MetalSound);
        TrainCrash.ShowWreck(DupPlayerTrainPos);
        TrainCrash.Hide(TrainManager);
        // Requested last for the same reason as in DelayTrainActive.
        Invoke(nameof(LevelFailDelay), MissionFailedDelay);
    }

    /// <summary>
    /// Ends the armed time. Only the sprite goes back to red; the colour stays white, as the tint
    /// is needed only before the first arming.
    /// </summary>
    public void RightBoolFalse_Delay()
    {
        if (RightIndicator != null) RightIndicator.sprite = RightIndicator_red;
        TrackChangeRightBool = false;
    }

    public void LeftBoolFalse_Delay()
    {
        if (LeftIndicator != null) LeftIndicator.sprite = LeftIndicator_red;
        TrackChangeLefttBool = false;
    }

    /// <summary>
    /// Stops game time; nothing in this class starts it again.
    /// </summary>
    public void timeScale_0() => Time.timeScale = 0f;

    /// <summary>Switching the train off drops the pending failure, crash and junction timers; a
    /// pending AI crash and junction pause still run.</summary>
    public override void OnDisable()
    {
        CancelInvoke(nameof(LevelFailDelay));
        CancelInvoke(nameof(DelayTrafficAccident));
        CancelInvoke(nameof(DelayTrainActiveMulti));
        CancelInvoke(nameof(RightBoolFalse_Delay));
        CancelInvoke(nameof(LeftBoolFalse_Delay));
    }

    /// <summary>
    /// Switches the image's whole object, children included, and ignores images that were not
    /// assigned.
    /// </summary>
    private static void Show(Image image, bool shown)
    {
        if (image != null) image.gameObject.SetActive(shown);
    }
}
