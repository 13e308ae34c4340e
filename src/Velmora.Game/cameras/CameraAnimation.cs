namespace Velmora.Game.Cameras;

/// <summary>
/// The intro fly-in: flies towards <see cref="Target1"/> while turning to look at the train, then
/// cuts to <see cref="Target2"/> 4.5 s after arriving and to <see cref="Target3"/> 6.5 s later.
/// </summary>
public class CameraAnimation : Behaviour
{
    public Transform Target1;
    /// <summary>World units per second.</summary>
    public float speed;
    /// <summary>1 flying to Target1, 2 arrived.</summary>
    public int counter;
    /// <summary>The transform turned towards the train; the own transform unless the scene sets one.</summary>
    public Transform _me;
    public Transform TruckLook;
    public GameObject Target2;
    public GameObject Target3;
    /// <summary>Arrival at Target1 is still to be handled; stays false once handled, so a
    /// re-activated camera flies again but does not cut again.</summary>
    public bool MoveBool = true;

    public const float TurnRate = 9f;
    public const float Target2Delay = 4.5f;
    public const float Target3Delay = 6.5f;

    public override void OnEnable()
    {
        counter = 1;
        if (_me == null) _me = transform;
    }

    public override void Update()
    {
        if (counter == 1)
        {
            float dt = Time.deltaTime;
            if (Target1 != null)
                transform.position = Vector3.MoveTowards(transform.position, Target1.position, speed * dt);
            if (TruckLook != null)
            {
                var look = Quaternion.LookRotation(TruckLook.position - _me.position, Vector3.up);
                _me.rotation = Quaternion.Slerp(_me.rotation, look, TurnRate * dt);
            }
            _me.eulerAngles = new Vector3(0f, _me.eulerAngles.y, 0f);
        }

        if (MoveBool && Target1 != null && transform.position == Target1.position)
        {
            counter = 2;
            Invoke(nameof(Target2Cam), Target2Delay);
            MoveBool = false;
        }
    }

    public void Target2Cam()
    {
        Debug.Log("1");
        if (Target2 != null) PlaceAt(Target2.transform);
        Invoke(nameof(Target3Cam), Target3Delay);
    }

    public void Target3Cam()
    {
        Debug.Log("2");
        if (Target3 != null) PlaceAt(Target3.transform);
    }

    private void PlaceAt(Transform pose)
    {
        transform.position = pose.position;
        transform.rotation = pose.rotation;
    }
}
