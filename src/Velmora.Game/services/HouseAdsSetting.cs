namespace Velmora.Game.Services;

/// <summary>The player's "House adverts" setting, on unless turned off; off, the game behaves as with --no-ads.</summary>
public static class HouseAdsSetting
{
    /// <summary>int: 1 when the player turned the house adverts off; absent or 0, they are on.</summary>
    public const string Key = "HouseAdsOff";

    public static bool On
    {
        get => PlayerPrefs.GetInt(Key) != 1;
        set => PlayerPrefs.SetInt(Key, value ? 0 : 1);
    }
}
