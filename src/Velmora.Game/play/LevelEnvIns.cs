/*
 * Starts the busy indicator when enabled and, LoadingTime seconds after Start, hides the loading
 * panel, stops the indicator and shows a pending achievement. Invoke reaches DelayCall by name,
 * and the achievement flag lives in PlayerPrefs, so it carries over between levels.
 */
using System.Collections;
using Velmora.Game.Progress;

namespace Velmora.Game.Play;

/// <summary>A level's first second: the loading panel covers the scene, then lifts, and a pending
/// achievement is announced once.</summary>
public class LevelEnvIns : Behaviour
{
    public GameObject LoadingPanel;
    public GameObject AchievemntPanelMsG;

    public const float LoadingTime = 1f;

    public override void OnEnable() => StartCoroutine(Load());

    public IEnumerator Load()
    {
        Handheld.SetActivityIndicatorStyle(BusyIndicatorStyle.InversedLarge);
        Handheld.StartActivityIndicator();
        yield return null;
    }

    public override void Start() => Invoke(nameof(DelayCall), LoadingTime);

    public void DelayCall()
    {
        if (LoadingPanel != null) LoadingPanel.SetActive(false);
        Handheld.StopActivityIndicator();
        if (PlayerPrefs.GetInt(Keys.AchivementUnlocked) == 1)
        {
            if (AchievemntPanelMsG != null) AchievemntPanelMsG.SetActive(true);
            // Cleared here so the next level does not announce the same unlock again.
            PlayerPrefs.SetInt(Keys.AchivementUnlocked, 0);
        }
    }
}
