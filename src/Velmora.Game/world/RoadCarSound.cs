namespace Velmora.Game.World;

/// <summary>A road car's engine, heard where the car is; it runs higher the faster the car goes, and
/// stops with the car (stopped at a crossing, or wrecked). Only the speakers hear it, so a run that
/// has none leaves the engine quiet.</summary>
public sealed class RoadCarSound : Behaviour, IWindowOnly
{
    public RoadVehicle car;
    public AudioSource engine;

    public const float NearMetres = 8f, FarMetres = 300f;
    /// <summary>Below this (scene units a second) the car stands and its engine is not heard.</summary>
    public const float StandingSpeed = 0.2f;

    private Vector3 _last;
    private bool _placed;
    private float _speed;

    public override void LateUpdate()
    {
        if (car == null || engine == null) return;
        var at = car.transform.position;
        float dt = Time.deltaTime;
        if (_placed && dt > 0f) _speed = Mathf.Lerp(_speed, (at - _last).magnitude / dt, Math.Min(1f, dt * 4f));
        _last = at;
        _placed = true;
        bool running = car.isActiveAndEnabled && _speed > StandingSpeed;
        WorldSound.Keep(engine, running);
        engine.pitch = 0.8f + 0.7f * Mathf.Clamp01(_speed / Math.Max(1f, car.topSpeed));
    }
}
