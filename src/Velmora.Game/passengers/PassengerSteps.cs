namespace Velmora.Game.Passengers;

/// <summary>The walking and turning both kinds of passenger (and the jeep) do every frame.</summary>
internal static class PassengerSteps
{
    /// <summary>Moves towards the target by at most speed × dt and turns towards <paramref name="look"/>,
    /// keeping only the heading so the walker stays upright.</summary>
    public static void Walk(Transform self, Transform me, Vector3 target, Vector3 look, float speed, float dt)
    {
        self.position = Vector3.MoveTowards(self.position, target, speed * dt);
        Turn(me, look, dt);
        me.eulerAngles = new Vector3(0f, me.eulerAngles.y, 0f);
    }

    /// <summary>Turns towards a point by the fraction dt × 9 of the way. Standing on the point itself
    /// keeps the rotation: there is no way to face it, and turning to the world's north would be a jolt.</summary>
    public static void Turn(Transform me, Vector3 look, float dt)
    {
        Vector3 towards = look - me.position;
        if (towards.sqrMagnitude < 1e-8f) return;
        me.rotation = Quaternion.Slerp(me.rotation, Quaternion.LookRotation(towards), dt * 9f);
    }
}
