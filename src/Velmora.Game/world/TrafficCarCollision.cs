using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>
/// The level-crossing crash, staged by the car the player's train hits: the crossing cars stop, the
/// car is thrown up, the train is replaced by its wreck and, 6.5 s later, the level is lost through
/// the static flag the level controller watches.
/// </summary>
public class TrafficCarCollision : Behaviour
{
    public AICarScript[] AICarScriptArray = Array.Empty<AICarScript>();
    public GameObject Metal_effectPrefab;
    public GameObject MetalEffectPos;
    public AudioClip MetalSound;
    public GameObject DupPlayerTrain;
    public GameObject TrainManager;

    /// <summary>A crossing crash has failed the level.</summary>
    public static bool MissionFailedBool;

    public const float AccidentDelay = 0.2f;
    public const float FailDelay = 6.5f;
    public static readonly Vector3 ThrowForce = new(0f, 1000f, 1000f);

    /// <summary>Crashes staged so far (one per touch), for the tests.</summary>
    public int Accidents { get; private set; }

    public override void Start() => MissionFailedBool = false;

    public override void OnTriggerEnter(Collider other) => Touched(other.gameObject);

    public override void OnCollisionEnter(Collision collision) => Touched(collision.gameObject);

    private void Touched(GameObject other)
    {
        if (other == null || other.tag != SceneTags.Player) return;
        for (int k = 0; k < AICarScriptArray.Length; k++)
            if (AICarScriptArray[k] != null) AICarScriptArray[k].enabled = false;
        Invoke(nameof(DelayTrafficAccident), AccidentDelay);
    }

    public void DelayTrafficAccident()
    {
        Accidents++;
        // As an impulse: a plain force for one physics step would barely lift a car.
        var body = GetComponent<Rigidbody>();
        if (body != null) body.AddForce(ThrowForce, ForceMode.Impulse);
        TrainCrash.Spark(Metal_effectPrefab, MetalEffectPos);
        var source = GetComponent<AudioSource>();
        TrainCrash.PlayMetal(source, MetalSound);
        TrainCrash.ShowWreck(DupPlayerTrain);
        TrainCrash.Hide(TrainManager);
        Invoke(nameof(LevelFailDelay), FailDelay);
    }

    public void LevelFailDelay() => MissionFailedBool = true;
}
