using System.Text;
using Velmora.Game.Progress;
using Velmora.Game.World;

namespace Velmora.Game.Frontend;

/// <summary>A level button's best stops: metres from the mark at each of the level's stations,
/// read from the store each time the level screen shows; empty until a stop has been made.</summary>
public class BestStopLabel : Behaviour
{
    public int Level;

    public override void OnEnable() => GetComponent<Text>().text = TextFor(Level);

    public static string TextFor(int level)
    {
        var stops = LevelStops.Of(level);
        var sb = new StringBuilder();
        for (int i = 0; i < stops.Count; i++)
        {
            var best = DrivingAidPrefs.BestStop(level, stops[i]);
            if (sb.Length > 0) sb.Append(" | ");
            sb.Append(best is { } b ? TextCatalogue.Format("menu.levels.best.metres", b.Metres) : "-");
        }
        // Nothing to show before the first stop.
        bool any = false;
        for (int i = 0; i < stops.Count; i++) any |= DrivingAidPrefs.BestStop(level, stops[i]) != null;
        return any ? TextCatalogue.Format("menu.levels.best", sb.ToString()) : "";
    }
}
