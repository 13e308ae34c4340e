using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

/// <summary>The settings' frame around the chosen language's button: shows the mark whose index is the
/// stored "LanguageSet" language, every frame, so a change shows in the next one.</summary>
public class LanguageMarks : Behaviour
{
    public GameObject[] Marks = Array.Empty<GameObject>();
    /// <summary>The "LanguageSet" value of each mark's language.</summary>
    public int[] Indices = Array.Empty<int>();

    public override void OnEnable() => Update();

    public override void Update()
    {
        int chosen = (int)Prefs.Language;
        for (int i = 0; i < Marks.Length; i++)
            if (Marks[i] != null) Marks[i].SetActive(Indices[i] == chosen);
    }
}
