using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Velmora.Game.Services;

/// <summary>
/// Analytics kept on this machine: every event is appended as one JSON line with its name and time
/// (UTC) to <see cref="FileName"/> in the data folder. Without a data folder, or once the file cannot
/// be written, events are kept in memory only; either way the recent ones stay readable in
/// <see cref="Events"/>. There is no network, queue or retry.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    /// <summary>How many recent events are kept in memory.</summary>
    public const int KeptEvents = 1000;

    // No byte-order mark: every line, the first included, must parse as JSON on its own.
    private static readonly Encoding Utf8 = new UTF8Encoding(false);

    private readonly Func<DateTime> _clock;
    private readonly Log _log;
    private readonly Queue<AnalyticsEvent> _recent = new();

    public LocalAnalyticsService(string dataDir, Log log = null, Func<DateTime> clock = null)
    {
        FilePath = string.IsNullOrEmpty(dataDir) ? null : Path.Combine(dataDir, FileName);
        _log = log;
        _clock = clock ?? (() => DateTime.UtcNow);
    }

    public bool IsInitialised { get; private set; }

    /// <summary>Where events are written; null while they are kept in memory only.</summary>
    public string FilePath { get; private set; }

    public IReadOnlyCollection<AnalyticsEvent> Events => _recent;

    public void Initialise()
    {
        if (IsInitialised) return;
        if (FilePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                File.AppendAllText(FilePath, "", Utf8);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                KeepInMemory(ex);
            }
        }
        // The JSON writer builds its caches on first use; do that now rather than in the middle of play.
        _ = ToJsonLine(new AnalyticsEvent("warm-up", DateTime.UtcNow));
        IsInitialised = true;
    }

    public void LogEvent(string name)
    {
        if (!IsInitialised || string.IsNullOrEmpty(name)) return;
        var e = new AnalyticsEvent(name, _clock());
        if (_recent.Count == KeptEvents) _recent.Dequeue();
        _recent.Enqueue(e);
        if (FilePath == null) return;
        try { File.AppendAllText(FilePath, ToJsonLine(e), Utf8); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { KeepInMemory(ex); }
    }

    public static string ToJsonLine(AnalyticsEvent e) =>
        "{\"name\":\"" + JsonEncodedText.Encode(e.Name).ToString() + "\",\"time\":\"" +
        e.Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + "\"}\n";

    private void KeepInMemory(Exception ex)
    {
        (_log ?? Engine.Current?.Log)?.Warning($"Analytics file '{FilePath}' cannot be written ({ex.Message}); events are kept in memory only.");
        FilePath = null;
    }
}

public readonly record struct AnalyticsEvent(string Name, DateTime Time);
