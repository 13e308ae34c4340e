namespace Velmora.Game.Train;

/// <summary>The opponent of the race levels. It stands until the player first moves, then runs at
/// the player's own speed, never above <see cref="TopSpeed"/>, and at <see cref="TrainSlowSpeed"/>
/// while the player is slow or standing. Its speed is set outright every frame, with no ramp.</summary>
public class AiRaceTrain : Behaviour
{
    /// <summary>0 waiting, 1 running, 2 stopped. Kept across scene loads.</summary>
    public static int counter;

    public const float TopSpeed = 18f;
    /// <summary>At or below this the player counts as slow.</summary>
    public const float SlowBelow = 5f;
    /// <summary>The player's top notch; above it the race train drops to its slow speed.</summary>
    public const float MaxPlayerSpeed = 20f;

    public SplineController[] splineController = Array.Empty<SplineController>();
    /// <summary>The player's speed, written every frame by the player's drive.</summary>
    public float Speed;
    public float TrainSlowSpeed;

    public override void Start()
    {
        counter = 0;
        SetSpeed(0f);
    }

    public override void Update()
    {
        switch (counter)
        {
            case 1:
                SetSpeed(SpeedFor(Speed));
                break;
            case 2:
                SetSpeed(0f);
                break;
        }
    }

    /// <summary>The race train's speed for a player's speed.</summary>
    public float SpeedFor(float player)
    {
        if (player > SlowBelow && player <= TopSpeed) return player;
        if (player > TopSpeed && player <= MaxPlayerSpeed)
        {
            Debug.Log("Max Speed Player");
            return TopSpeed;
        }
        return TrainSlowSpeed;
    }

    private void SetSpeed(float s)
    {
        for (int k = 0; k < splineController.Length; k++)
            if (splineController[k] != null) splineController[k].speed = s;
    }
}
