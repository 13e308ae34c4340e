using Xunit.Sdk;

namespace Velmora.Tests.Support;

/// <summary>Waits that say what they wait for, so that a time-out reads as a sentence:
/// "Still waiting after 10 s for: the doors to close."</summary>
public static class HostWaits
{
    /// <summary>Runs until the condition holds; fails the test, saying what was awaited (and, when
    /// given, how things stood at the time-out), after <paramref name="timeoutSeconds"/> of unscaled time.</summary>
    public static void RunUntil(this Host host, Func<bool> condition, float timeoutSeconds, string what, Func<string> atTimeout = null)
    {
        if (host.RunUntil(condition, timeoutSeconds)) return;
        var message = new System.Text.StringBuilder($"Still waiting after {timeoutSeconds} s for: {what}.");
        if (atTimeout != null) message.Append(" At the time-out: ").Append(atTimeout()).Append('.');
        var errors = host.Engine.Log.Captured.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        if (errors.Count > 0) message.Append("\nErrors logged meanwhile:\n").Append(string.Join("\n", errors));
        throw new XunitException(message.ToString());
    }
}
