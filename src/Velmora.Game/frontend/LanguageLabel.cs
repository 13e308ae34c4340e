using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

/// <summary>A text in the two display languages; follows "LanguageSet" every frame.</summary>
public class LanguageLabel : Behaviour
{
    public string EnglishText;
    public string ChineseText;
    private Text _label;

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
        _label.text = PlayerPrefs.GetInt(Keys.LanguageSet) != 0 ? ChineseText : EnglishText;
    }
}
