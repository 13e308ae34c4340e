using Velmora.Game.Frontend;

namespace Velmora.Tests.Game;

/// <summary>The outside links: only plain http and https addresses from the settings reach the device's opener.</summary>
public class MenuLinksTests
{
    private static MenuHarness WithLinks(MenuLinks links, RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        var m = new MenuHarness(platform: platform, boot: false);
        m.Host.Engine.SetService(links);
        m.Boot();
        m.PastSplash();
        return m;
    }

    public static TheoryData<string> HostileAddresses => new()
    {
        "file:///etc/passwd",
        "javascript:alert(1)",
        "https://example.com/a b",
        "https://example.com/;rm -rf ~",
        "https://example.com/$(reboot)",
        "https://example.com/`id`",
        "https://example.com/a|sh",
        "https://example.com/\"quoted\"",
        "https://example.com/\nsecond line",
        " https://example.com/",
        "",
        null,
        "ftp://example.com/file",
        "https://user:secret@example.com/",
        "example.com/no-scheme",
        "https://",
    };

    [Theory]
    [MemberData(nameof(HostileAddresses))]
    public void A_hostile_address_is_refused_logged_and_never_opened(string address)
    {
        using var m = WithLinks(new MenuLinks { RateUs = address, MoreGames = address, PrivacyPolicy = address });
        m.Click("MenuPanel/RateBtn");
        m.Click("MenuPanel/MoreGamesBtn");
        m.Click("MenuPanel/PrivacyBtn");
        m.Menu.ShowingPrivacyPolicyLink();
        Assert.Empty(m.Device.OpenedUrls);
        Assert.Equal(4, m.Warnings.Where(w => w.Message.StartsWith("Outside link refused")).Sum(w => w.Count));
        Assert.False(m.Host.Engine.HasQuit);
    }

    [Theory]
    [InlineData("https://example.com/velmora/rate")]
    [InlineData("http://example.com/store?id=velmora&lang=en#top")]
    [InlineData("https://example.com:8443/a%20b/c")]
    public void A_plain_address_reaches_the_opener_exactly_as_one_argument(string address)
    {
        using var m = WithLinks(new MenuLinks { RateUs = address });
        m.Click("MenuPanel/RateBtn");
        Assert.Equal(new[] { address }, m.Device.OpenedUrls);
    }

    [Fact]
    public void The_links_open_their_own_addresses()
    {
        using var m = WithLinks(new MenuLinks { RateUs = "https://r.example/", MoreGames = "https://m.example/", PrivacyPolicy = "https://p.example/" });
        m.Click("MenuPanel/RateBtn");
        m.Click("MenuPanel/MoreGamesBtn");
        m.Click("MenuPanel/PrivacyBtn");
        m.Click("MenuPanel/SettingsBtn");
        m.Click("SettingsPanel/Card/PrivacyLink");
        Assert.Equal(new[] { "https://r.example/", "https://m.example/", "https://p.example/", "https://p.example/" }, m.Device.OpenedUrls);
    }

    [Fact]
    public void A_link_that_fails_to_open_is_logged_said_on_screen_with_its_address_and_the_menu_goes_on()
    {
        using var m = WithLinks(new MenuLinks { RateUs = "https://r.example/rate" });
        m.Device.OpenUrlSucceeds = false;
        m.Click("MenuPanel/RateBtn");
        Assert.Contains(m.Warnings, w => w.Message == "Can not open link");
        Assert.True(m.Shown("LinkFailedPanel"));
        Assert.Equal("https://r.example/rate", m.Text("LinkFailedPanel/Card/Address"));
        m.Click("LinkFailedPanel/Card/OkBtn");
        Assert.False(m.Shown("LinkFailedPanel"));
        m.Click("MenuPanel/PlayBtn");
        Assert.True(m.Shown("TrainSelectionPanel"));
    }

    [Fact]
    public void The_desktop_shows_no_share_buttons_and_its_share_handlers_do_nothing()
    {
        using var m = WithLinks(new MenuLinks());
        Assert.Null(m.Host.Find("MenuCanvas/MenuPanel/FacebookBtn"));
        m.Menu.FBBtn_Click();
        m.Menu.g_plusBtn_Click();
        m.Menu.TwitterBtn_Click();
        Assert.Empty(m.Device.OpenedUrls);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "https%3A%2F%2Fexample.com%2Fvelmora")]
    [InlineData(RuntimePlatform.IPhonePlayer, "")]
    public void On_a_phone_the_share_pages_carry_the_store_address_on_Android_only(RuntimePlatform platform, string link)
    {
        using var m = WithLinks(new MenuLinks { StorePage = "https://example.com/velmora" }, platform);
        m.Click("MenuPanel/FacebookBtn");
        m.Click("MenuPanel/GooglePlusBtn");
        m.Click("MenuPanel/TwitterBtn");
        Assert.Equal(new[]
        {
            "https://www.facebook.com/sharer/sharer.php?u=" + link,
            "https://plus.google.com/share?url=" + link,
            "https://twitter.com/intent/tweet?text=Velmora&url=" + link,
        }, m.Device.OpenedUrls);
    }
}
