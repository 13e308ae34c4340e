using Velmora.Game;
using Velmora.Game.Play;
using Velmora.Game.Progress;

namespace Velmora.Tests.Support;

/// <summary>Level 1 started straight from the command line, as the sound tests listen to it.</summary>
public static class SoundLevel
{
    /// <summary>Level 1 with "Sound Status" stored as <paramref name="soundStatus"/>, booted one frame in.</summary>
    public static HeadlessHost Start(string soundStatus, Action<MemoryStore> seed = null)
    {
        var store = new MemoryStore();
        store.SetString(Keys.SoundStatus, soundStatus);
        seed?.Invoke(store);
        var options = new GameOptions { Level = 1, NoAds = true };
        var host = GameBoot.CreateHeadless(options, store);
        host.Boot(GameBoot.FirstScene(options));
        host.Step();
        return host;
    }

    /// <summary>Past the intro and the closed doors, to the driving controls.</summary>
    public static void ToTheDrivingControls(HeadlessHost host)
    {
        host.RunUntil(() => host.IsActive(HudPaths.Skip), 5f, "the skip button");
        host.Click(HudPaths.Skip);
        host.RunUntil(() => host.IsActive(HudPaths.CloseDoors), 5f, "the close-doors button");
        host.Click(HudPaths.CloseDoors);
        host.RunUntil(() => host.IsActive(HudPaths.Horn), 20f, "the horn button");
    }
}
