namespace Velmora.Game.Cameras;

/// <summary>A camera that glides towards one of four stations (plus an offset) and keeps looking at
/// <see cref="LookTarget"/>; next and previous cycle through the stations.</summary>
public class cameraSwitchingScript : Behaviour
{
    public Transform CameraTarget1;
    public Transform CameraTarget2;
    public Transform CameraTarget3;
    public Transform CameraTarget4;
    public float Speed = 10f;
    public Transform LookTarget;
    /// <summary>1 to 4.</summary>
    public int CurrentTarget;
    public Transform CamerTarget;
    /// <summary>Offset in world axes added to the station's position.</summary>
    public Vector3 dist;

    public override void Start()
    {
        CurrentTarget = 1;
        CamerTarget = CameraTarget1;
    }

    public void SetCameraTarget(int num)
    {
        switch (num)
        {
            case 1: CamerTarget = CameraTarget1; break;
            case 2: CamerTarget = CameraTarget2; break;
            case 3: CamerTarget = CameraTarget3; break;
            case 4: CamerTarget = CameraTarget4; break;
        }
    }

    public override void Update() => SetCameraTarget(CurrentTarget);

    public override void FixedUpdate()
    {
        if (CamerTarget != null)
        {
            var wanted = CamerTarget.position + dist;
            transform.position = Vector3.Lerp(transform.position, wanted, Speed * Time.deltaTime);
        }
        if (LookTarget != null) transform.LookAt(LookTarget.position, Vector3.up);
    }

    public void swithCameraNext()
    {
        if (CurrentTarget > 3)
        {
            CurrentTarget = 1;
            SetCameraTarget(1);
        }
        else CurrentTarget++;
    }

    public void swithCameraPrev()
    {
        if (CurrentTarget <= 1)
        {
            CurrentTarget = 4;
            SetCameraTarget(4);
        }
        else CurrentTarget--;
    }
}
