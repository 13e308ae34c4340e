using Velmora.Game.World;

namespace Velmora.Game.Editor;

/// <summary>
/// The route being edited: level data, changed only through named edits, each of which can be
/// undone and redone. A drag is one edit however many frames it moves. The version counts every
/// change (undo and redo included), so the screen and the check know when to look again.
/// </summary>
public sealed class RouteDocument
{
    /// <summary>How many edits can be undone; the oldest goes first.</summary>
    public const int MaxUndo = 200;

    private readonly List<(string Name, LevelData Before)> _undo = new();
    private readonly List<(string Name, LevelData After)> _redo = new();
    private LevelData _gestureStart;
    private string _gestureName;
    private int _savedVersion;

    public LevelData Data { get; private set; }
    public int Version { get; private set; }
    /// <summary>The file name the route is saved under in the levels folder; empty until first saved (or opened from there).</summary>
    public string FileName = "";
    /// <summary>What was wrong with the file when it was opened (empty for a good or new one).</summary>
    public IReadOnlyList<LevelFault> OpenFaults = Array.Empty<LevelFault>();

    public RouteDocument(LevelData data)
    {
        Data = data;
        Renumber(Data);
    }

    /// <summary>A new, empty route of one's own.</summary>
    public static RouteDocument New() => new(new LevelData { File = "new-route.json", IsCustom = true, Level = 1 });

    public bool CanUndo => _undo.Count > 0 && _gestureStart == null;
    public bool CanRedo => _redo.Count > 0 && _gestureStart == null;
    public string UndoName => CanUndo ? _undo[^1].Name : "";
    public string RedoName => CanRedo ? _redo[^1].Name : "";
    public bool IsChanged => Version != _savedVersion;
    public bool InGesture => _gestureStart != null;

    /// <summary>Makes one edit; it is undoable as one step.</summary>
    public void Do(string name, Action<LevelData> edit)
    {
        if (_gestureStart != null)
        {
            edit(Data);
            Renumber(Data);
            Version++;
            return;
        }
        var before = LevelDataCopy.Of(Data);
        edit(Data);
        Renumber(Data);
        Push(name, before);
    }

    /// <summary>Starts an edit that goes on over several frames (a drag); the edits until
    /// <see cref="EndGesture"/> undo as one.</summary>
    public void BeginGesture(string name)
    {
        if (_gestureStart != null) return;
        _gestureStart = LevelDataCopy.Of(Data);
        _gestureName = name;
    }

    public void EndGesture()
    {
        if (_gestureStart == null) return;
        var before = _gestureStart;
        _gestureStart = null;
        // Whatever the drag did, it has ended: the check looks again.
        Version++;
        // A press that moved nothing is no edit.
        if (LevelFileWriter.Write(before) == LevelFileWriter.Write(Data)) return;
        Push(_gestureName, before);
    }

    private void Push(string name, LevelData before, bool counted = true)
    {
        _undo.Add((name, before));
        if (_undo.Count > MaxUndo) _undo.RemoveAt(0);
        _redo.Clear();
        if (counted) Version++;
    }

    public bool Undo()
    {
        if (!CanUndo) return false;
        var (name, before) = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        _redo.Add((name, Data));
        Data = before;
        Version++;
        return true;
    }

    public bool Redo()
    {
        if (!CanRedo) return false;
        var (name, after) = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        _undo.Add((name, Data));
        Data = after;
        Version++;
        return true;
    }

    public void MarkSaved(string fileName)
    {
        FileName = fileName;
        Data.File = fileName;
        _savedVersion = Version;
    }

    /// <summary>Indexes follow the lists' order, as the reader numbers them.</summary>
    public static void Renumber(LevelData d)
    {
        for (int k = 0; k < d.Stations.Count; k++) d.Stations[k].Index = k;
        for (int k = 0; k < d.Junctions.Count; k++) d.Junctions[k].Index = k;
        for (int k = 0; k < d.Zones.Count; k++) d.Zones[k].Index = k;
        for (int k = 0; k < d.Crossings.Count; k++) d.Crossings[k].Index = k;
        for (int k = 0; k < d.Roads.Count; k++) d.Roads[k].Index = k;
        for (int k = 0; k < d.SideLines.Count; k++) d.SideLines[k].Index = k;
        for (int k = 0; k < d.AiTrains.Count; k++) d.AiTrains[k].Index = k;
    }
}
