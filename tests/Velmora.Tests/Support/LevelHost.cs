using Velmora.Game;
using Velmora.Game.Frontend;

namespace Velmora.Tests.Support;

/// <summary>A real level scene on the headless host, started as the command line starts it.</summary>
public static class LevelHost
{
    /// <summary>Level <paramref name="level"/> built and one frame run, on a fresh in-memory store.</summary>
    public static HeadlessHost Boot(int level)
    {
        MenuScript.lvl_Index = 0;
        var options = new GameOptions { Level = level, NoAds = true };
        var host = GameBoot.CreateHeadless(options, new MemoryStore());
        host.Boot(GameBoot.FirstScene(options));
        host.Step();
        return host;
    }
}
