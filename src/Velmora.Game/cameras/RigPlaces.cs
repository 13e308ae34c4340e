namespace Velmora.Game.Cameras;

/// <summary>Where the level's cameras look: the engine and the places the train stops.</summary>
public sealed class RigPlaces
{
    /// <summary>The engine as it runs along the track (forward is the direction of travel).</summary>
    public Transform Engine;
    /// <summary>The first station, where the intro frames the train.</summary>
    public TrackPose First;
    /// <summary>The intermediate station's stop, when the route has one.</summary>
    public TrackPose? Intermediate;
    public TrackPose Final;
    /// <summary>The train's own "CameraTarget_Main" on the engine, when it has one; else the rig makes it.</summary>
    public GameObject CameraTargetMain;
}

/// <summary>A place on the track: where the engine stands, which way it faces, and which side the platform is.</summary>
public struct TrackPose
{
    public Vector3 Position;
    public Vector3 Forward;
    /// <summary>Unit vector across the track towards the platform.</summary>
    public Vector3 PlatformSide;

    public TrackPose(Vector3 position, Vector3 forward, Vector3 platformSide)
    {
        Position = position;
        Forward = forward.normalized;
        PlatformSide = platformSide.normalized;
    }

    /// <summary>A point given along the track, towards the platform and up.</summary>
    public Vector3 At(float along, float side, float up) => Position + Forward * along + PlatformSide * side + Vector3.up * up;
}
