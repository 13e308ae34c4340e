namespace Velmora.Game.World;

/// <summary>Springs its object back to where it started: local X and Y close 8 % of the gap every
/// frame (so the return depends on the frame rate and never quite ends); local Z is left alone.</summary>
public class ToolController : Behaviour
{
    public Vector3 startPos;
    public bool BounceBack;
    public bool Delayed_Position;
    public float Delay_Timer;

    public const float Pull = 0.08f;

    public override void Start()
    {
        if (Delayed_Position)
        {
            BounceBack = false;
            Invoke(nameof(SetStartPosition), Delay_Timer);
        }
        else SetStartPosition();
    }

    public void SetStartPosition()
    {
        BounceBack = true;
        startPos = transform.localPosition;
    }

    public override void Update()
    {
        if (!BounceBack) return;
        Vector3 p = transform.localPosition;
        transform.localPosition = new Vector3(Mathf.Lerp(p.x, startPos.x, Pull), Mathf.Lerp(p.y, startPos.y, Pull), p.z);
    }
}
