namespace Velmora.Game.World;

public sealed partial class LevelGeometry
{
    /// <summary>Closest a side line may run beside the main line: two trains pass clear of each other.</summary>
    public const float SideLineMinimumOffset = 4.5f;

    /// <summary>The side lines by name; each sample stands beside the main-line sample of the same
    /// index from <see cref="SideLineFirstSample"/> on.</summary>
    public readonly Dictionary<string, TrackLine> SideLines = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> SideLineFirstSample = new(StringComparer.Ordinal);
    public readonly Dictionary<string, LevelSideLine> SideLineData = new(StringComparer.Ordinal);

    private void BuildSideLines()
    {
        foreach (var s in Data.SideLines)
        {
            string f = $"sideLines[{s.Index}]";
            float to = s.To > 0f ? s.To : Main.Length;
            if (to > Main.Length + 0.5f)
            {
                Faults.Add(new LevelFault(Data.File, f + ".to", $"{LevelFile.Units(to)} is past the end of the main line ({LevelFile.Units(Main.Length)})"));
                continue;
            }
            if (to - s.From < 50f)
            {
                Faults.Add(new LevelFault(Data.File, f + ".to", $"the side line must run at least 50 units (from {LevelFile.Units(s.From)} to {LevelFile.Units(to)})"));
                continue;
            }
            if (WrongLines.ContainsKey(s.Name) || SideLines.ContainsKey(s.Name))
            {
                Faults.Add(new LevelFault(Data.File, f + ".name", $"\"{s.Name}\" names another line already"));
                continue;
            }
            int first = Main.NearestIndex(s.From), last = Main.NearestIndex(to);
            float sign = s.Side == Side.Right ? 1f : -1f;
            var points = new Vector3[last - first + 1];
            for (int k = first; k <= last; k++) points[k - first] = Main.Points[k] + Main.SmoothRightAt(Main.Distances[k]) * (sign * s.Offset);
            SideLines[s.Name] = new TrackLine(s.Name, points);
            SideLineFirstSample[s.Name] = first;
            SideLineData[s.Name] = s;
        }
    }

    /// <summary>A side line or a wrong line by name; null when the level has neither.</summary>
    public TrackLine OtherLine(string name) =>
        SideLines.TryGetValue(name, out var side) ? side : WrongLines.TryGetValue(name, out var wrong) ? wrong : null;

    /// <summary>Distance along a line of a place the level file gives for it: a main-line distance
    /// on a side line, the line's own distance on a wrong line.</summary>
    public float AlongLine(string name, float at)
    {
        if (!SideLines.TryGetValue(name, out var side)) return at;
        int k = Math.Clamp(Main.NearestIndex(at) - SideLineFirstSample[name], 0, side.Points.Length - 1);
        return side.Distances[k];
    }

    /// <summary>Whether a place the level file gives lies on the named line.</summary>
    public bool OnLine(string name, float at)
    {
        var line = OtherLine(name);
        if (line == null) return false;
        if (!SideLines.ContainsKey(name)) return at >= 0f && at <= line.Length;
        var s = SideLineData[name];
        float to = s.To > 0f ? s.To : Main.Length;
        return at >= s.From && at <= to;
    }
}
