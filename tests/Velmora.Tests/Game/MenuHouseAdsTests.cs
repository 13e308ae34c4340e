using Velmora.Game.Progress;
using Velmora.Game.Services;

namespace Velmora.Tests.Game;

/// <summary>The settings' "House adverts" toggle: on by default, kept in the store; off, every placement is skipped.</summary>
public class MenuHouseAdsTests
{
    private const string Interstitial = "AdsCanvas/Interstitial";

    private static bool AnyBanner(MenuHarness m)
    {
        var banners = m.Host.Find("AdsCanvas/Banners").transform;
        for (int i = 0; i < banners.childCount; i++) if (banners.GetChild(i).gameObject.activeSelf) return true;
        return false;
    }

    [Fact]
    public void Turned_off_every_advert_goes_and_stays_away_until_turned_on_again()
    {
        using var m = new MenuHarness(ads: true);
        m.PastSplash();
        Assert.True(AnyBanner(m));
        // A banner made while the menu runs still carries its tag.
        Assert.Equal("Ad", m.Text("AdsCanvas/Banners/Banner1/AdTag/Text"));
        m.Click("MenuPanel/SettingsBtn");
        Assert.True(m.Shown("SettingsPanel/Card/HouseAdsBtn/On"));

        m.Click("SettingsPanel/Card/HouseAdsBtn");
        Assert.True(m.Shown("SettingsPanel/Card/HouseAdsBtn/Off"));
        Assert.Equal(1, m.Store.GetInt(HouseAdsSetting.Key));
        Assert.False(m.Store.IsDirty);
        Assert.False(AnyBanner(m));
        Assert.False(Ads.Available);

        m.Click("SettingsPanel/Card/BackBtn");
        m.Click("MenuPanel/CashVideoBtn");
        Assert.False(m.Host.IsActive("AdsCanvas/RewardedVideo"));
        m.Click("MenuPanel/PlayBtn");
        Assert.False(m.Host.IsActive(Interstitial));
        m.Click("TrainSelectionPanel/BackBtn");

        m.Click("MenuPanel/SettingsBtn");
        m.Click("SettingsPanel/Card/HouseAdsBtn");
        Assert.Equal(0, m.Store.GetInt(HouseAdsSetting.Key));
        Assert.True(AnyBanner(m));
        m.Click("SettingsPanel/Card/BackBtn");
        m.Click("MenuPanel/PlayBtn");
        Assert.True(m.Host.IsActive(Interstitial));
    }

    [Fact]
    public void A_stored_off_holds_from_the_start_and_a_banner_up_follows_the_language()
    {
        using (var off = new MenuHarness(seed: s => s.SetInt(HouseAdsSetting.Key, 1), ads: true))
        {
            off.PastSplash();
            Assert.False(AnyBanner(off));
            off.Click("MenuPanel/SettingsBtn");
            Assert.True(off.Shown("SettingsPanel/Card/HouseAdsBtn/Off"));
        }

        using var m = new MenuHarness(ads: true);
        m.PastSplash();
        var banner = m.Host.Find("AdsCanvas/Banners").transform.GetChild(0).Find("Text").GetComponent<Text>();
        string english = banner.text;
        m.Click("MenuPanel/SettingsBtn");
        m.Click("SettingsPanel/Card/ChineseBtn");
        m.Host.Step();
        Assert.NotEqual(english, banner.text);
        Assert.DoesNotMatch("[A-Za-z]", banner.text.Replace("Velmora", ""));
        m.Click("SettingsPanel/Card/EnglishBtn");
        m.Host.Step();
        Assert.Equal(english, banner.text);
    }
}
