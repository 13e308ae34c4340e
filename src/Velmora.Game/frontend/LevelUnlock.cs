using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

/// <summary>The lock icons over the level buttons of both level screens.</summary>
public class LevelUnlock : Behaviour
{
    public GameObject LockLevel2, LockLevel3, LockLevel4, LockLevel5, LockLevel6, LockLevel7, LockLevel8,
        LockLevel9, LockLevel10, LockLevel11, LockLevel12, LockLevel13, LockLevel14, LockLevel15,
        LockLevel16, LockLevel17, LockLevel18, LockLevel19, LockLevel20;

    private GameObject[] _locks;

    public override void Awake()
    {
        // Level 16 is always open; writing its key keeps every reader of the key agreeing.
        PlayerPrefs.SetInt(Keys.UnlockedLevel(LevelCatalogue.FirstRaceLevel), 1);
    }

    public override void Update()
    {
        _locks ??= new[]
        {
            null, null, LockLevel2, LockLevel3, LockLevel4, LockLevel5, LockLevel6, LockLevel7, LockLevel8,
            LockLevel9, LockLevel10, LockLevel11, LockLevel12, LockLevel13, LockLevel14, LockLevel15,
            LockLevel16, LockLevel17, LockLevel18, LockLevel19, LockLevel20,
        };
        for (int n = LevelCatalogue.FirstLevel + 1; n <= LevelCatalogue.LastLevel; n++)
            SetShown(_locks[n], LevelCatalogue.LockIconShown(n));
    }

    private static void SetShown(GameObject go, bool shown)
    {
        if (go != null) go.SetActive(shown);
    }
}
