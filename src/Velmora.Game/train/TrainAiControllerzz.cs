namespace Velmora.Game.Train;

/// <summary>An AI train on the route. It stands until the player's train rules set its start flag,
/// then runs at <see cref="RunSpeed"/> for good and sounds its horn <see cref="HornDelay"/> later;
/// the start happens once however often the flag is raised.</summary>
public class TrainAiControllerzz : Behaviour
{
    public const float RunSpeed = 17f;
    public const float HornDelay = 4.5f;

    public SplineController[] splineController = Array.Empty<SplineController>();
    /// <summary>Start request, set by the player's train rules.</summary>
    public bool AiTrainStartBool;
    public bool GoBool = true;
    public AudioClip TrainHorn;
    public bool BlowHornBool = true;

    private AudioSource _audio;

    public override void Awake() => _audio = GetComponent<AudioSource>();

    public override void Start()
    {
        AiTrainStartBool = false;
        SetSpeed(0f);
    }

    public override void Update()
    {
        if (!AiTrainStartBool || !GoBool) return;
        SetSpeed(RunSpeed);
        if (BlowHornBool)
        {
            Invoke(nameof(TraiNHornn), HornDelay);
            BlowHornBool = false;
        }
        GoBool = false;
    }

    public void TraiNHornn()
    {
        if (Progress.Prefs.SoundOn && _audio != null && TrainHorn != null) _audio.PlayOneShot(TrainHorn, 1f);
    }

    private void SetSpeed(float s)
    {
        for (int k = 0; k < splineController.Length; k++)
            if (splineController[k] != null) splineController[k].speed = s;
    }
}
