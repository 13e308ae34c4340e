using System.Collections;
using Velmora.Game.Services;

namespace Velmora.Game.World;

/// <summary>
/// Shows a particle effect at a point for a while: the scene's own effect object, moved and
/// switched on, or a copy of it that is destroyed afterwards. The waits are the manager's own
/// routines, so several can run at once.
/// </summary>
public sealed class ParticleManager : Singleton<ParticleManager>
{
    public GameObject Appreciation;
    public GameObject LevelCompleted;
    /// <summary>The crash effects; made on first use when the scene brings none.</summary>
    public GameObject CrashSparks;
    public GameObject CrashSmoke;

    public const float SparksLifetime = 1f;
    public const float SmokeLifetime = 6f;

    public void ShowParticle(GameObject current_particle, float lifetime, Vector3 position, bool Instance)
    {
        if (current_particle == null) return;
        if (!Instance)
        {
            current_particle.transform.position = position;
            current_particle.SetActive(true);
            StartCoroutine(HideAfter(current_particle, lifetime));
            return;
        }
        var copy = EngineObject.Instantiate(current_particle, position, Quaternion.identity);
        copy.SetActive(true);
        StartCoroutine(DestroyAfter(copy, lifetime));
    }

    /// <summary>Sparks and smoke where something crashed.</summary>
    public void ShowCrash(Vector3 position)
    {
        if (CrashSparks == null) CrashSparks = Effects.Sparks(transform);
        if (CrashSmoke == null) CrashSmoke = Effects.Smoke(transform);
        ShowParticle(CrashSparks, SparksLifetime, position, true);
        ShowParticle(CrashSmoke, SmokeLifetime, position, true);
    }

    private static IEnumerator HideAfter(GameObject effect, float lifetime)
    {
        yield return new WaitForSeconds(lifetime);
        if (effect != null) effect.SetActive(false);
    }

    private static IEnumerator DestroyAfter(GameObject copy, float lifetime)
    {
        yield return new WaitForSeconds(lifetime);
        if (copy != null) Destroy(copy);
    }
}
