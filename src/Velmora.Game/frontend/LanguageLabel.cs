using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

/// <summary>A text in the display languages: a catalogue key, or the two texts it was given; follows
/// "LanguageSet" every frame.</summary>
public class LanguageLabel : Behaviour
{
    public string EnglishText;
    public string ChineseText;
    /// <summary>The text's key in the catalogues; when set, the label shows that text in the stored language.</summary>
    public string Key;
    private Text _label;
    // The text of the key in the language last read, looked up again only when "LanguageSet" changes.
    private string _keyText;
    private int _keyTextSet;

    /// <summary>Makes a label show a catalogue text, in the stored language, from the frame it is added on.</summary>
    public static T Bind<T>(T widget, string key) where T : Component
    {
        var text = widget.gameObject.GetComponent<Text>() ?? widget.GetComponentInChildren<Text>(true);
        var l = text.gameObject.GetComponent<LanguageLabel>() ?? text.gameObject.AddComponent<LanguageLabel>();
        l.SetKey(key);
        return widget;
    }

    public void SetKey(string key)
    {
        Key = key;
        _keyText = null;
        EnglishText = TextCatalogue.Get(key, Language.English);
        ChineseText = TextCatalogue.Get(key, Language.Chinese);
        Update();
    }

    // Also on activation, so a label shown by a click is right in the frame it first draws.
    public override void OnEnable() => Update();

    public override void Update()
    {
        _label ??= gameObject.GetComponent<Text>();
        if (_label == null) return;
        int set = PlayerPrefs.GetInt(Keys.LanguageSet);
        if (Key == null)
        {
            _label.text = set != 0 ? ChineseText : EnglishText;
            return;
        }
        if (_keyText == null || set != _keyTextSet)
        {
            _keyText = TextCatalogue.Get(Key, Prefs.LanguageOf(set));
            _keyTextSet = set;
        }
        _label.text = _keyText;
    }
}
