namespace Velmora.Game.Play;

/// <summary>
/// The engine looks a delayed call's method up the first time its name is scheduled, and that
/// first look-up allocates. A level asks for its delayed calls while the scene is built, so that
/// none is looked up for the first time during play.
/// </summary>
public static class DelayedCalls
{
    public static void Prepare(Behaviour target, params string[] methodNames)
    {
        if (target == null) return;
        foreach (var name in methodNames)
        {
            if (target.IsInvoking(name)) continue;
            target.Invoke(name, float.MaxValue);
            target.CancelInvoke(name);
        }
    }
}
