using Velmora.Game.Progress;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Editor;

// Names typed on the keyboard: F2 the route's title, F3 the station of the tool in hand.
public partial class RouteEditorScreen
{
    internal enum Typing { None, Title, Station }
    private Typing _typing;
    private readonly System.Text.StringBuilder _typed = new(LevelFile.MaxNameLength);

    public bool IsTyping => _typing != Typing.None;

    /// <summary>The station the name keys rename: the one of the station tool in hand.</summary>
    private LevelStation TypedStation => Tool switch
    {
        EditorTool.FirstStation => Document.Data.StationOf(StationRole.First),
        EditorTool.IntermediateStation => Document.Data.StationOf(StationRole.Intermediate),
        EditorTool.FinalStation => Document.Data.StationOf(StationRole.Final),
        _ => null,
    };

    /// <summary>F2 types the route's title, F3 the name of the station of the tool in hand.</summary>
    private void StartTyping(Typing what)
    {
        if (what == Typing.Station && TypedStation == null)
        {
            _status = TextCatalogue.Get("editor.typing.noStation");
            _textsDirty = true;
            return;
        }
        _typing = what;
        _typed.Clear();
        _typed.Append(what == Typing.Title ? Document.Data.Title : TypedStation.Name);
        ShowTyping();
    }

    /// <summary>Letters, digits, spaces and dashes only: a name never reads like a path.</summary>
    private void TypeKeys()
    {
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) || Input.GetKeyDown(KeyCode.LeftShift) || Input.GetKeyDown(KeyCode.RightShift);
        int before = _typed.Length;
        bool changed = false;
        for (var key = KeyCode.A; key <= KeyCode.Z; key++)
            if (Input.GetKeyDown(key)) Type((char)((shift ? 'A' : 'a') + (key - KeyCode.A)));
        for (var key = KeyCode.Alpha0; key <= KeyCode.Alpha9; key++)
            if (Input.GetKeyDown(key)) Type((char)('0' + (key - KeyCode.Alpha0)));
        if (Input.GetKeyDown(KeyCode.Space)) Type(' ');
        if (Input.GetKeyDown(KeyCode.Minus)) Type('-');
        if (Input.GetKeyDown(KeyCode.Backspace) && _typed.Length > 0)
        {
            _typed.Length--;
            changed = true;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            _typing = Typing.None;
            _textsDirty = true;
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return))
        {
            FinishTyping();
            return;
        }
        if (changed || _typed.Length != before) ShowTyping();
    }

    private void Type(char c)
    {
        if (_typed.Length < LevelFile.MaxNameLength) _typed.Append(c);
    }

    private void FinishTyping()
    {
        string name = _typed.ToString().Trim();
        var what = _typing;
        _typing = Typing.None;
        _textsDirty = true;
        if (name.Length == 0) return;
        if (what == Typing.Title) Document.Do("title", d => d.Title = name);
        else
        {
            var station = TypedStation;
            if (station == null) return;
            foreach (var other in Document.Data.Stations)
                if (other != station && other.Name == name)
                {
                    _status = TextCatalogue.Format("editor.typing.taken", name);
                    return;
                }
            Document.Do("station name", d =>
            {
                station.Name = name;
                NameRoute(d);
            });
        }
    }

    private void ShowTyping()
    {
        if (StatusText == null) return;
        StatusText.text = TextCatalogue.Format(_typing == Typing.Title ? "editor.typing.title" : "editor.typing.station", _typed.ToString());
        StatusText.color = new Color(1f, 0.9f, 0.4f);
    }
}
