using System.Globalization;
using System.Text;
using Velmora.Game.Progress;

namespace Velmora.Game.Train;

/// <summary>
/// The best run of a level, as the engine's path over level time: sampled while the player drives,
/// kept in the data folder's "ghosts" folder when a run completes faster than the kept one, and
/// drawn as a translucent train through the player's own when the ghost setting is on, so the
/// player can race their best. A ghost belongs to one level file: it is not shown once the file
/// has changed.
/// </summary>
public class GhostTrain : Behaviour
{
    /// <summary>int flag: draw the ghost of the best run.</summary>
    public const string SettingKey = "GhostTrain";
    public const string FolderName = "ghosts";
    public const float SampleSeconds = 0.25f;
    /// <summary>Samples kept of one run: an hour and a half of driving.</summary>
    public const int MaxSamples = 21600;
    public const string Magic = "velmora-ghost 1";

    /// <summary>The level's train, whose run is sampled.</summary>
    public Transform TrainObj;
    /// <summary>The level's result panel: the run counts once it shows.</summary>
    public GameObject MissionComplete;
    /// <summary>"level03" or "custom-myroute": the ghost's file and best-time key.</summary>
    public string Key = "";
    /// <summary>Digest of the level file's text.</summary>
    public string Digest = "";
    /// <summary>The ghost's cars (engine first), moved along the best run; null when none is shown.</summary>
    public Transform[] Cars;
    /// <summary>How far behind the engine each car runs along the path.</summary>
    public float[] CarOffsets = Array.Empty<float>();

    private Vector3[] _run;
    private int _runCount;
    private float _nextSample;
    private bool _saved;

    // The best run being shown: positions, and the path's length up to each.
    private Vector3[] _best;
    private float[] _bestAlong;
    private int _bestCount;

    public int SampleCount => _runCount;
    public bool HasGhost => _bestCount > 1;

    public static bool Enabled => PlayerPrefs.GetInt(SettingKey) == 1;
    /// <summary>The store key of the kept run's time, in tenths of a second.</summary>
    public string BestTimeKey = "";

    public static string BestKey(string key) => "Ghost." + key + ".BestTime";

    public static string FileOf(string dataDir, string key) => dataDir == null ? null : Path.Combine(dataDir, FolderName, key + ".ghost");

    /// <summary>A file name of letters, digits, '-' and '_' only, whatever a route's file was called.</summary>
    public static string SafeKey(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return sb.Length == 0 ? "_" : sb.ToString();
    }

    public override void Start()
    {
        _run = new Vector3[MaxSamples];
        if (Cars != null) LoadBest();
        if (Cars != null) ShowCars(HasGhost);
    }

    public override void Update()
    {
        if (TrainObj == null) return;
        float t = Time.timeSinceLevelLoad;
        if (!_saved && MissionComplete != null && MissionComplete.activeInHierarchy)
        {
            _saved = true;
            SaveIfBest(t);
        }
        while (t >= _nextSample && _runCount < MaxSamples && !_saved)
        {
            _run[_runCount++] = TrainObj.position;
            _nextSample += SampleSeconds;
        }
        if (Cars != null && HasGhost) Place(t);
    }

    /// <summary>Keeps this run when it beats the kept one (level time to the complete panel).</summary>
    private void SaveIfBest(float seconds)
    {
        string file = FileOf(Engine.Current.DataDir, Key);
        if (file == null || _runCount < 2) return;
        int tenths = (int)MathF.Round(seconds * 10f);
        int best = PlayerPrefs.GetInt(BestTimeKey);
        if (best > 0 && tenths >= best && File.Exists(file)) return;
        // A replay ends with the store its run ended with (in memory), but writes no file of the watcher's.
        if (Engine.Current.GetService<RunReplayer>() != null)
        {
            PlayerPrefs.SetInt(BestTimeKey, tenths);
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file));
            var sb = new StringBuilder();
            sb.Append(Magic).Append('\n').Append(Digest).Append('\n');
            for (int i = 0; i < _runCount; i++)
            {
                var p = _run[i];
                sb.Append(p.x.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
                  .Append(p.y.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
                  .Append(p.z.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
            }
            string temp = file + ".tmp";
            File.WriteAllText(temp, sb.ToString());
            File.Move(temp, file, overwrite: true);
            PlayerPrefs.SetInt(BestTimeKey, tenths);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The ghost of this run could not be kept in {file}: {ex.Message}");
        }
    }

    /// <summary>Reads the kept run; a missing, damaged or outdated file shows no ghost.</summary>
    private void LoadBest()
    {
        string file = FileOf(Engine.Current.DataDir, Key);
        if (file == null || !File.Exists(file)) return;
        try
        {
            if (new FileInfo(file).Length > MaxSamples * 64L) throw new FormatException("too large");
            var lines = File.ReadAllLines(file);
            if (lines.Length < 4 || lines[0] != Magic) throw new FormatException("not a ghost file");
            if (lines[1] != Digest) return;
            int n = Math.Min(lines.Length - 2, MaxSamples);
            _best = new Vector3[n];
            _bestAlong = new float[n];
            for (int i = 0; i < n; i++)
            {
                var parts = lines[i + 2].Split(' ');
                if (parts.Length != 3) throw new FormatException($"line {i + 3}");
                var p = new Vector3(Read(parts[0]), Read(parts[1]), Read(parts[2]));
                _best[i] = p;
                _bestAlong[i] = i == 0 ? 0f : _bestAlong[i - 1] + Vector3.Distance(_best[i - 1], p);
            }
            _bestCount = n;
        }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException)
        {
            _bestCount = 0;
            Debug.LogWarning($"The ghost in {file} cannot be read ({ex.Message}); no ghost is shown.");
        }
    }

    private static float Read(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) && MathF.Abs(v) < 1e6f ? v : throw new FormatException($"\"{s}\" is not a position");

    private void ShowCars(bool shown)
    {
        foreach (var car in Cars) if (car != null) car.gameObject.SetActive(shown);
    }

    /// <summary>The engine where the best run was at this time; the cars behind it along its path.</summary>
    private void Place(float t)
    {
        float at = t / SampleSeconds;
        int k = Math.Min((int)at, _bestCount - 1);
        float along = k + 1 < _bestCount ? Mathf.Lerp(_bestAlong[k], _bestAlong[k + 1], at - k) : _bestAlong[k];
        for (int c = 0; c < Cars.Length; c++)
        {
            float offset = c < CarOffsets.Length ? CarOffsets[c] : 0f;
            PlaceAt(Cars[c], along - offset);
        }
    }

    private void PlaceAt(Transform car, float along)
    {
        // Before the run's first sample the path goes straight back the way the train stood.
        Vector3 forward = _bestCount > 1 ? FirstDirection() : Vector3.forward;
        Vector3 position;
        if (along <= 0f) position = _best[0] + forward * along;
        else
        {
            int i = Search(along);
            float seg = _bestAlong[i + 1] - _bestAlong[i];
            position = Vector3.Lerp(_best[i], _best[i + 1], seg > 0f ? (along - _bestAlong[i]) / seg : 0f);
            var d = _best[i + 1] - _best[i];
            if (d.sqrMagnitude > 1e-6f) forward = d.normalized;
        }
        car.position = position;
        car.rotation = Quaternion.LookRotation(forward, Vector3.up);
    }

    private Vector3 FirstDirection()
    {
        for (int i = 1; i < _bestCount; i++)
        {
            var d = _best[i] - _best[0];
            if (d.sqrMagnitude > 0.25f) return d.normalized;
        }
        return Vector3.forward;
    }

    /// <summary>The sample at or before a distance along the path, short of the last.</summary>
    private int Search(float along)
    {
        int lo = 0, hi = _bestCount - 1;
        if (along >= _bestAlong[hi]) return Math.Max(0, hi - 1);
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_bestAlong[mid] <= along) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>The ghost of a level of the game's or a route of the player's own.</summary>
    public static GhostTrain ForLevel(Transform root, World.LevelData data, Transform trainObj, GameObject missionComplete)
    {
        string key, digest, bestKey = null;
        if (data.IsCustom)
        {
            var route = World.CustomRoutes.Playing;
            key = "custom-" + (route?.Id ?? "route");
            digest = route?.Digest ?? "";
            // A route's keys stay among its own.
            bestKey = CustomResults.Prefix + (route?.Id ?? "route") + ".GhostTime";
        }
        else
        {
            key = Path.GetFileNameWithoutExtension(data.File);
            string path = World.LevelFile.PathOf(data.Level);
            digest = File.Exists(path) ? World.CustomRoutes.DigestOf(File.ReadAllText(path)) : "";
        }
        return Build(root, trainObj, missionComplete, key, digest, 0f, bestKey);
    }

    /// <summary>Adds the ghost to a level: it always samples the run; when the setting is on it
    /// also brings a translucent train in the player's look to show the best run.</summary>
    internal static GhostTrain Build(Transform root, Transform trainObj, GameObject missionComplete, string key, string digest, float railTop, string bestKey = null)
    {
        var go = new GameObject("Ghost", root);
        var ghost = go.AddComponent<GhostTrain>();
        ghost.TrainObj = trainObj;
        ghost.MissionComplete = missionComplete;
        ghost.Key = SafeKey(key);
        ghost.Digest = digest;
        ghost.BestTimeKey = bestKey ?? BestKey(ghost.Key);
        if (!Enabled) return ghost;
        int look = Math.Clamp(PlayerPrefs.GetInt(Keys.TruckSelected), 0, TrainLooks.Count - 1);
        var material = new Material(new Color(0.75f, 0.9f, 1f, 0.35f), "Ghost") { transparent = true };
        var display = TrainModel.Display(go.transform, "GhostTrain", look, railTop, new TrainModel.Meshes(), material);
        var cars = new Transform[display.transform.childCount];
        var offsets = new float[cars.Length];
        for (int i = 0; i < cars.Length; i++)
        {
            cars[i] = display.transform.GetChild(i);
            offsets[i] = i == 0 ? 0f : TrainModel.CoachOffset(i - 1);
        }
        // Each car is placed on its own along the path; their rail height stays in the car.
        for (int i = 0; i < cars.Length; i++) cars[i].SetParent(go.transform, true);
        ghost.Cars = cars;
        ghost.CarOffsets = offsets;
        return ghost;
    }
}
