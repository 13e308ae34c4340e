namespace Velmora.Game.Train;

/// <summary>
/// The throttle and speed model of the player's train: the lever's five notches and their target
/// speeds, the rates the drive changes the speed at, and the scene-unit to km/h factor. The drive,
/// the HUD keys, the speedometer and the autopilot all read these; nothing restates them.
/// </summary>
public static class TrainThrottle
{
    public const int TopNotch = 5;
    /// <summary>Each notch's target speed is this many units/s above the last one's.</summary>
    public const float SpeedPerNotch = 4f;
    public const float TopSpeed = TopNotch * SpeedPerNotch;
    /// <summary>The top notch slows the train only up to this far above its target (the others a
    /// whole notch).</summary>
    public const float TopNotchOverrun = 2f;

    /// <summary>The drive's rate divisors (each frame the speed moves Δt / divisor): driving,
    /// coasting and lowering a notch share one; the brake is four times as fast.</summary>
    public const float DrivingDelay = 2f;
    public const float BrakingDelay = 0.5f;
    /// <summary>Units/s per second.</summary>
    public const float DrivingRate = 1f / DrivingDelay;
    public const float BrakingRate = 1f / BrakingDelay;

    /// <summary>A scene unit is 2.5 m, so units/s × 2.5 × 3.6 read as km/h.</summary>
    public const float MetresPerUnit = 2.5f;
    public const float KmhPerMetrePerSecond = 3.6f;
    public const float KmhPerUnit = MetresPerUnit * KmhPerMetrePerSecond;

    /// <summary>Lever bounds of the notches: notch n spans [n - 1, n]. Compared in double against
    /// the widened lever value, so a value stored as 0.2f (a little above 0.2) falls into the
    /// upper notch; 0 and 1 are exact either way.</summary>
    private static readonly double[] NotchBound = { 0, 0.2, 0.4, 0.6, 0.8, 1 };

    /// <summary>The lever's fill for each notch (0 closed).</summary>
    public static readonly float[] NotchFill = { 0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f };

    /// <summary>Where the keys and the autopilot set the lever for each notch (0 closed): inside
    /// the notch, clear of its bounds; the top notch is the lever pushed all the way.</summary>
    public static readonly float[] LeverStops = { 0f, 0.1f, 0.3f, 0.5f, 0.7f, 1f };

    /// <summary>Speed shown for units/s. Multiplied in this order on purpose: s × 9 in one step
    /// rounds differently at a few half-way speeds.</summary>
    public static float ToKmh(float unitsPerSecond) => unitsPerSecond * MetresPerUnit * KmhPerMetrePerSecond;

    public static float FromKmh(float kmh) => kmh / KmhPerUnit;

    public static float TargetSpeed(int notch) => SpeedPerNotch * notch;

    /// <summary>Distance the brake needs to stop the train from a speed.</summary>
    public static float BrakingDistance(float speed) => speed * speed / (2f * BrakingRate);

    /// <summary>The notch (1 to 5) of a lever value; 0 for a value the table does not hold (above
    /// 1, or not a number). The drive treats 0 and below as closed before asking.</summary>
    public static int NotchOf(float lever)
    {
        double w = lever;
        for (int notch = 1; notch <= TopNotch; notch++)
            if (w >= NotchBound[notch - 1] && w <= NotchBound[notch]) return notch;
        return 0;
    }

    /// <summary>The notch the lever stands in for the keys: 0 closed, and a lever pushed past the
    /// table counts as the top notch.</summary>
    public static int LeverNotch(float lever)
    {
        if (lever <= 0f) return 0;
        int notch = NotchOf(lever);
        return notch == 0 && !float.IsNaN(lever) ? TopNotch : notch;
    }

    /// <summary>The lever value one notch up or down from where the lever stands.</summary>
    public static float StepLever(float lever, int direction) =>
        LeverStops[Math.Clamp(LeverNotch(lever) + direction, 0, TopNotch)];

    /// <summary>The highest notch whose target speed stays within a speed (notch 1 at least).</summary>
    public static int NotchWithin(float speed) =>
        Math.Clamp((int)MathF.Floor(speed / SpeedPerNotch + 1e-3f), 1, TopNotch);

    /// <summary>One frame of a notch: towards its target speed, accelerating first, so the speed
    /// hovers a step either side of it; the top notch holds still on exactly its target.</summary>
    public static float NotchStep(int notch, float speed, float step)
    {
        float target = TargetSpeed(notch);
        if (notch == TopNotch && speed == TopSpeed) return speed;
        if (speed >= target - SpeedPerNotch && speed <= target) return speed + step;
        if (speed >= target && speed <= target + (notch == TopNotch ? TopNotchOverrun : SpeedPerNotch)) return speed - step;
        return speed >= target ? speed - step : speed + step;
    }
}
