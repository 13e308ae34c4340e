using Velmora.Game.World;

namespace Velmora.Game.Frontend;

/// <summary>The menu scene's particle service and its two effects, waiting switched off.</summary>
public static class MenuParticlesBuilder
{
    public static ParticleManager Build()
    {
        var go = new GameObject("ParticleManager");
        var manager = go.AddComponent<ParticleManager>();
        manager.Appreciation = Effects.Appreciation(go.transform);
        manager.LevelCompleted = Effects.LevelCompleted(go.transform);
        return manager;
    }
}
