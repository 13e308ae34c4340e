using System.Globalization;

namespace Velmora.Game.Progress;

/// <summary>
/// The best run on each route of the player's own, under keys of their own ("CustomRoute.<id>.…"):
/// they never touch the game's unlocks, cash or completion keys. Time is kept in tenths of a second,
/// score as the run's average speed in tenths of km/h (faster is better).
/// </summary>
public static class CustomResults
{
    public const string Prefix = "CustomRoute.";

    public static string BestTimeKey(string id) => Prefix + id + ".BestTime";
    public static string BestScoreKey(string id) => Prefix + id + ".BestScore";

    /// <summary>Best time in seconds; 0 when the route was never completed (or the value is not a time).</summary>
    public static float BestSeconds(string id)
    {
        int tenths = PlayerPrefs.GetInt(BestTimeKey(id));
        return tenths > 0 ? tenths / 10f : 0f;
    }

    public static int BestScore(string id) => Math.Max(0, PlayerPrefs.GetInt(BestScoreKey(id)));

    public static int ScoreOf(float lengthKm, float seconds) =>
        seconds > 0f && lengthKm > 0f ? (int)MathF.Round(lengthKm / (seconds / 3600f) * 10f) : 0;

    /// <summary>Keeps a completed run if it beats the best; true when it did.</summary>
    public static bool Record(string id, float lengthKm, float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return false;
        int tenths = (int)MathF.Min(MathF.Round(seconds * 10f), int.MaxValue / 2);
        float best = BestSeconds(id);
        if (best > 0f && tenths >= (int)MathF.Round(best * 10f)) return false;
        PlayerPrefs.SetInt(BestTimeKey(id), tenths);
        PlayerPrefs.SetInt(BestScoreKey(id), ScoreOf(lengthKm, seconds));
        return true;
    }

    /// <summary>"3:25.4", or "–" for a route not yet completed.</summary>
    public static string TimeText(float seconds)
    {
        if (!(seconds > 0f)) return "–";
        int tenths = (int)MathF.Round(seconds * 10f);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2}", tenths / 600, tenths / 10 % 60, tenths % 10);
    }
}
