using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

/// <summary>A text in the two display languages; follows "LanguageSet" every frame.</summary>
public class LanguageLabel : Behaviour
{
    public string EnglishText;
    public string ChineseText;
    private Text _label;

    // Also on activation, so a label shown by a click is right in the frame it first draws.
    public override void OnEnable() => Update();

    public override void Update()
    {
        _label ??= gameObject.GetComponent<Text>();
        if (_label == null) return;
        _label.text = PlayerPrefs.GetInt(Keys.LanguageSet) != 0 ? ChineseText : EnglishText;
    }
}
