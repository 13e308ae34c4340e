namespace Velmora.Game.World;

/// <summary>A crossing car: the road car's machine without a horn, whose rays do not see the
/// player's train. It stands while disabled; the train's rules enable it at the crossing's warning
/// zone and it then drives over whatever comes. A crash disables it again.</summary>
public class AICarScript : RoadVehicle
{
    protected override bool StopsForTrain => false;

    // A disabled car gets no update, so its last torques would keep it rolling: stand still.
    public override void OnDisable() => Hold();

    public override void OnEnable()
    {
        if (wheelRL != null) wheelRL.brakeTorque = 0f;
        if (wheelRR != null) wheelRR.brakeTorque = 0f;
        if (wheelFL != null) wheelFL.brakeTorque = 0f;
        if (wheelFR != null) wheelFR.brakeTorque = 0f;
    }

    /// <summary>Motor off and the brakes on, so a car switched off stops where it is.</summary>
    public void Hold()
    {
        foreach (var w in new[] { wheelFL, wheelFR, wheelRL, wheelRR })
        {
            if (w == null) continue;
            w.motorTorque = 0f;
            w.brakeTorque = decellerationSpeed;
        }
    }
}
