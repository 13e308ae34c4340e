namespace Velmora.Platform;

public sealed partial class Engine
{
    private bool _quitRequested;
    public bool IsQuitting { get; private set; }
    public bool HasQuit { get; private set; }
    public bool IsFocused { get; private set; } = true;

    public void RequestQuit() => _quitRequested = true;

    private void DoQuit()
    {
        IsQuitting = true;
        for (int i = 0; i < Behaviours.Count; i++)
            if (Behaviours[i] is var b && IsLive(b))
            {
                try { b.OnApplicationQuit(); }
                catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnApplicationQuit"); }
            }
        var all = ListPool<GameObject>.Get();
        // Kept objects are included here, unlike in a scene unload, so nothing outlives the quit.
        foreach (var o in Objects) if (!o._destroyed) all.Add(o);
        TearDown(all);
        ListPool<GameObject>.Release(all);
        Compact();
        // Saving comes after teardown so that values written by OnDisable or OnDestroy handlers
        // are stored too.
        FlushStore();
        Log.Flush();
        HasQuit = true;
    }

    /// <summary>Focus changes reach OnApplicationPause (paused when focus is lost).</summary>
    public void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        for (int i = 0; i < Behaviours.Count; i++)
            if (Behaviours[i] is var b && IsLive(b))
            {
                try { b.OnApplicationFocus(focused); b.OnApplicationPause(!focused); }
                catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnApplicationPause"); }
            }
    }

    /// <summary>The shutdown a host runs when the window closes: a quit, done at once.</summary>
    public void Shutdown()
    {
        if (!HasQuit)
        {
            Current = this;
            DoQuit();
        }
        // A finished engine is no one's current one, so its scene cannot stay reachable through the
        // facades (a process that runs one engine after another would hold the last one's world).
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
