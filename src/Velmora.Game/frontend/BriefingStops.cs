using Velmora.Game.Progress;
using Velmora.Game.World;

namespace Velmora.Game.Frontend;

/// <summary>Under the briefing's text, the stations the level stops at, from its level file; the
/// briefing itself stays as the catalogue has it.</summary>
public class BriefingStops : Behaviour
{
    public MenuScript Menu;

    public override void OnEnable()
    {
        int level = Menu != null ? LevelCatalogue.LevelOfScene(Menu.LevelCounter) : 0;
        GetComponent<Text>().text = level > 0 ? TextFor(level, Prefs.Language) : "";
    }

    public static string TextFor(int level, Language language)
    {
        var stops = LevelStops.Of(level);
        if (stops.Count == 0) return "";
        return TextCatalogue.Format("menu.briefing.stops", language, string.Join(", ", stops));
    }
}
