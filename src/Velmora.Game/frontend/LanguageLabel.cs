using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

/// <summary>A text in the two display languages; follows "LanguageSet" every frame.</summary>
public class LanguageLabel : Behaviour
{
    public string EnglishText;
    public string ChineseText;
    /// <summary>The text's key in the catalogues; when set, the label shows that text in the stored language.</summary>
    public string Key;
    private Text _label;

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
        EnglishText = TextCatalogue.Get(key, Language.English);
        ChineseText = TextCatalogue.Get(key, Language.Chinese);
        Update();
    }

    /// <summary>Gives a label, or the label of a button, its Chinese form; the English one is the text it shows now.</summary>
    public static T Give<T>(T widget, string chinese) where T : Component
    {
        var text = widget.gameObject.GetComponent<Text>() ?? widget.GetComponentInChildren<Text>(true);
        // Read first: made at run time, the label is enabled (and shows its texts) as it is added.
        string english = text.text;
        var l = text.gameObject.AddComponent<LanguageLabel>();
        l.EnglishText = english;
        l.ChineseText = chinese;
        l.Update();
        return widget;
    }

    // Also on activation, so a label shown by a click is right in the frame it first draws.
    public override void OnEnable() => Update();

    public override void Update()
    {
        _label ??= gameObject.GetComponent<Text>();
        if (_label == null) return;
        if (Key != null) _label.text = TextCatalogue.Get(Key, Prefs.Language);
        else _label.text = PlayerPrefs.GetInt(Keys.LanguageSet) != 0 ? ChineseText : EnglishText;
    }
}
