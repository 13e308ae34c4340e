using Velmora.Game.Progress;
using Velmora.Game.World;

namespace Velmora.Game.Train;

/// <summary>
/// Drives the player's train: every frame the throttle lever picks a target speed and the speed of
/// each spline controller moves towards it by a fixed step; the brake steps it down four times as
/// fast. Sounds, the lever's fill, the wheels and the wagon chain follow the speed.
/// </summary>
public class TrainMove : Behaviour
{
    public SplineController[] splineController = Array.Empty<SplineController>();
    public WagonChain TrainManagerScript;
    public GameObject[] Wheels = Array.Empty<GameObject>();
    /// <summary>The throttle lever, 0 closed to 1 full.</summary>
    public Scrollbar ScrollbarSize;
    public Image ImagFill;
    /// <summary>Each frame the speed changes by Δt / speedDelay.</summary>
    public float speedDelay = TrainThrottle.DrivingDelay;
    public bool ApplyBrakesBool;
    public float pitch;
    public AudioSource TrainSound;
    public GameObject BrakeOff;
    public GameObject BrakeON;
    public GameObject TrainIdleSound;
    public bool TrainIdleSoundBool;
    public GameObject TrainBrakeSound;
    public GameObject TrainHornSound;
    /// <summary>The AI race train has not yet been released.</summary>
    public bool RaceTrainGo = true;
    public AiRaceTrain AiRaceTrainScript;
    /// <summary>While set the drive leaves the speed alone (a scene setting).</summary>
    public bool LimitCrossBool;
    public TrainCollisionScript TrainCollisionScriptScript;
    /// <summary>One body per garage train, indexed by the garage train number.</summary>
    public GameObject[] trainBody = Array.Empty<GameObject>();
    public GameObject[] trainBody2 = Array.Empty<GameObject>();

    /// <summary>Degrees per second the wheels turn while the train moves.</summary>
    public const float WheelTurnRate = 500f;

    private AudioSource _ownSource;
    private bool _axlesShown;

    /// <summary>The garage train whose bodies this run shows.</summary>
    public int SelectedBody { get; private set; }

    public override void Start()
    {
        _ownSource = GetComponent<AudioSource>();
        _axlesShown = !Application.isBatchMode;
        MuteUnlessSoundOn();
        SelectedBody = BodyIndex(PlayerPrefs.GetInt(Keys.TruckSelected, 0));
        if (SelectedBody < trainBody.Length && trainBody[SelectedBody] != null) trainBody[SelectedBody].SetActive(true);
        if (SelectedBody < trainBody2.Length && trainBody2[SelectedBody] != null) trainBody2[SelectedBody].SetActive(true);
        for (int k = 0; k < splineController.Length; k++)
        {
            var c = splineController[k];
            if (c == null) continue;
            c.speed = 0f;
            if (TrainManagerScript != null) TrainManagerScript.Speed = c.speed;
        }
    }

    /// <summary>Every sound asks "Sound Status" first: with it off the train's sources still follow
    /// the drive (the idle, brake and horn objects come and go as before) but are not heard.</summary>
    private void MuteUnlessSoundOn()
    {
        bool mute = !Prefs.SoundOn;
        if (_ownSource != null) _ownSource.mute = mute;
        if (TrainSound != null) TrainSound.mute = mute;
        Mute(TrainIdleSound, mute);
        Mute(TrainBrakeSound, mute);
        Mute(TrainHornSound, mute);
    }

    private static void Mute(GameObject holder, bool mute)
    {
        var source = holder != null ? holder.GetComponent<AudioSource>() : null;
        if (source != null) source.mute = mute;
    }

    /// <summary>A stored train number that names no body would leave the train invisible (or crash
    /// on the index): the first train is used instead, with one warning.</summary>
    private int BodyIndex(int stored)
    {
        int count = Math.Max(trainBody.Length, trainBody2.Length);
        if (count == 0 || (stored >= 0 && stored < trainBody.Length && stored < trainBody2.Length)) return Math.Max(stored, 0);
        Debug.LogWarning($"Stored \"{Keys.TruckSelected}\" = {stored} names no train (0 to {count - 1}); the first train is used.");
        return 0;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        for (int k = 0; k < splineController.Length; k++)
        {
            var c = splineController[k];
            if (c == null) continue;
            float s = c.speed;

            if (TrainManagerScript != null) TrainManagerScript.Speed = s;
            if (AiRaceTrainScript != null) AiRaceTrainScript.Speed = s;

            if (s > 0f)
            {
                if (RaceTrainGo)
                {
                    AiRaceTrain.counter = 1;
                    RaceTrainGo = false;
                }
                if (TrainSound != null) TrainSound.enabled = true;
                if (TrainIdleSound != null) TrainIdleSound.SetActive(false);
                pitch = s / TrainThrottle.TopSpeed;
                if (_ownSource != null) _ownSource.pitch = pitch;
            }
            else
            {
                if (TrainSound != null) TrainSound.enabled = false;
                if (TrainIdleSoundBool && TrainIdleSound != null) TrainIdleSound.SetActive(true);
            }

            if (!IsFrozen) Drive(c, s, dt);

            // The axles are bare models: a run that nothing shows leaves them still.
            if (c.speed > 0f && _axlesShown)
            {
                float turn = WheelTurnRate * dt;
                for (int w = 0; w < Wheels.Length; w++)
                    if (Wheels[w] != null) Wheels[w].transform.Rotate(turn, 0f, 0f);
            }
        }
    }

    private bool IsFrozen =>
        LimitCrossBool || (TrainCollisionScriptScript != null &&
                           (TrainCollisionScriptScript.TrainStopBool || TrainCollisionScriptScript.TrainStopBoolMulti));

    private void Drive(SplineController c, float s, float dt)
    {
        float step = dt / speedDelay;
        if (ApplyBrakesBool)
        {
            if (s > 0f)
            {
                c.speed = s - step;
                if (TrainBrakeSound != null) TrainBrakeSound.SetActive(true);
            }
            else
            {
                c.speed = 0f;
                if (TrainBrakeSound != null) TrainBrakeSound.SetActive(false);
            }
            return;
        }

        if (TrainBrakeSound != null) TrainBrakeSound.SetActive(false);
        float v = ScrollbarSize != null ? ScrollbarSize.value : 0f;
        if (v > 0f) TrainIdleSoundBool = true;
        if (v <= 0f)
        {
            if (ImagFill != null) ImagFill.fillAmount = 0f;
            c.speed = s > 0f ? s - step : 0f;
            return;
        }

        int notch = TrainThrottle.NotchOf(v);
        if (notch == 0) return;
        if (ImagFill != null) ImagFill.fillAmount = TrainThrottle.NotchFill[notch];
        c.speed = TrainThrottle.NotchStep(notch, s, step);
    }

    public void BrakesApply_Click()
    {
        ApplyBrakesBool = true;
        speedDelay = TrainThrottle.BrakingDelay;
        if (BrakeOff != null) BrakeOff.SetActive(false);
        if (BrakeON != null) BrakeON.SetActive(true);
        if (Time.timeScale == 0f)
        {
            var hint = break_with_time_scale.FindActive();
            if (hint != null) hint.start_afterBreak();
        }
    }

    public void BrakesApplyOFF_Click()
    {
        ApplyBrakesBool = false;
        speedDelay = TrainThrottle.DrivingDelay;
        if (BrakeOff != null) BrakeOff.SetActive(true);
        if (BrakeON != null) BrakeON.SetActive(false);
    }

    public void Horn_Click()
    {
        if (TrainHornSound != null) TrainHornSound.SetActive(true);
    }

    public void Horn_UnClick()
    {
        if (TrainHornSound != null) TrainHornSound.SetActive(false);
    }
}
