namespace Velmora.Platform;

/// <summary>The persistent key/value store: 32-bit integers or strings under case-sensitive keys.</summary>
public interface IPersistentStore
{
    int GetInt(string key);
    int GetInt(string key, int defaultValue);
    string GetString(string key);
    string GetString(string key, string defaultValue);
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
    /// <summary>Writes pending changes to durable storage; with nothing changed it writes nothing.</summary>
    void Save();
    bool IsDirty { get; }
}

/// <summary>
/// The store's rules, shared by the in-memory and the file store. A key read with the other type
/// reads as absent and logs one warning per key.
/// </summary>
public abstract class KeyValueStore : IPersistentStore
{
    protected readonly Dictionary<string, StoreValue> Values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);
    private readonly List<(LogLevel Level, string Message)> _pending = new();
    private Log _log;
    public bool IsDirty { get; protected set; }

    /// <summary>Where warnings go. Lines raised before a log is attached are written when it is.</summary>
    public Log Log
    {
        get => _log;
        set
        {
            _log = value;
            if (value == null) return;
            foreach (var (level, message) in _pending) value.Write(level, message);
            _pending.Clear();
        }
    }

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue)
    {
        if (key == null || !Values.TryGetValue(key, out var v)) return defaultValue;
        if (v.IsInt) return v.Int;
        WarnType(key, "an integer", "a string");
        return defaultValue;
    }

    public string GetString(string key) => GetString(key, "");

    public string GetString(string key, string defaultValue)
    {
        if (key == null || !Values.TryGetValue(key, out var v)) return defaultValue;
        if (!v.IsInt) return v.Str;
        WarnType(key, "a string", "an integer");
        return defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var v) && v.IsInt && v.Int == value) return;
        Values[key] = StoreValue.Of(value);
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (Values.TryGetValue(key, out var v) && !v.IsInt && v.Str == value) return;
        Values[key] = StoreValue.Of(value);
        IsDirty = true;
    }

    public bool HasKey(string key) => key != null && Values.ContainsKey(key);

    public void Save()
    {
        if (!IsDirty) return;
        IsDirty = false;
        try { Persist(); }
        catch { IsDirty = true; throw; }
    }

    /// <summary>Writes every value durably. A store that could not write sets <see cref="IsDirty"/> again.</summary>
    protected abstract void Persist();

    public IReadOnlyDictionary<string, StoreValue> Snapshot() => new Dictionary<string, StoreValue>(Values, StringComparer.Ordinal);

    private void WarnType(string key, string wanted, string found)
    {
        if (_warnedKeys.Add(key))
            Warn($"Stored key \"{key}\" holds {found} where {wanted} was expected; it reads as absent.");
    }

    protected void Warn(string message) => Write(LogLevel.Warning, message, _log ?? Engine.Current?.Log);
    protected void Error(string message) => Write(LogLevel.Error, message, _log ?? Engine.Current?.Log);

    /// <summary>A warning about opening the store: it belongs to the log the store is given, not to whatever engine ran last.</summary>
    protected void WarnOwnLog(string message) => Write(LogLevel.Warning, message, _log);

    private void Write(LogLevel level, string message, Log log)
    {
        if (log != null) log.Write(level, message);
        else _pending.Add((level, message));
    }
}

public readonly struct StoreValue : IEquatable<StoreValue>
{
    public readonly bool IsInt;
    public readonly int Int;
    public readonly string Str;
    private StoreValue(bool isInt, int i, string s) { IsInt = isInt; Int = i; Str = s; }
    public static StoreValue Of(int v) => new(true, v, null);
    public static StoreValue Of(string v) => new(false, 0, v);
    public bool Equals(StoreValue o) => IsInt == o.IsInt && Int == o.Int && Str == o.Str;
    public override bool Equals(object obj) => obj is StoreValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(IsInt, Int, Str);
    public override string ToString() => IsInt ? Int.ToString() : $"\"{Str}\"";
}

/// <summary>A store that lives in memory only; counts how often it was persisted.</summary>
public sealed class MemoryStore : KeyValueStore
{
    public int PersistCount { get; private set; }
    protected override void Persist() => PersistCount++;
}

/// <summary>The store as component code calls it.</summary>
public static class PlayerPrefs
{
    private static IPersistentStore S => Engine.Current.Store;
    public static int GetInt(string key) => S.GetInt(key);
    public static int GetInt(string key, int defaultValue) => S.GetInt(key, defaultValue);
    public static string GetString(string key) => S.GetString(key);
    public static string GetString(string key, string defaultValue) => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void Save() => S.Save();
}
