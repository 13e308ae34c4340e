using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

/// <summary>Shows the English or the Chinese one of two objects, following "LanguageSet" every frame.</summary>
public class LanguageObjects : Behaviour
{
    public GameObject English_Object;
    public GameObject Chinese_Object;

    public override void OnEnable() => Update();

    public override void Update()
    {
        bool chinese = PlayerPrefs.GetInt(Keys.LanguageSet) != 0;
        if (English_Object != null) English_Object.SetActive(!chinese);
        if (Chinese_Object != null) Chinese_Object.SetActive(chinese);
    }
}
