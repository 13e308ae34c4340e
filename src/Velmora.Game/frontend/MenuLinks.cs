namespace Velmora.Game.Frontend;

/// <summary>
/// The outside addresses the menu opens. They are settings, not code: a run can hang its own
/// set on the engine (<c>engine.SetService(new MenuLinks { ... })</c>); without one the defaults hold.
/// </summary>
public sealed class MenuLinks
{
    /// <summary>The store page the rate button opens.</summary>
    public string RateUs = "https://example.com/velmora/rate";
    /// <summary>The maker's page of further games.</summary>
    public string MoreGames = "https://example.com/velmora/more-games";
    public string PrivacyPolicy = "https://example.com/velmora/privacy";
    /// <summary>The game's own store address, carried as the link of the share pages.</summary>
    public string StorePage = "https://example.com/velmora";
    /// <summary>Share pages; the escaped store address (or nothing) is appended to each.</summary>
    public string FacebookShare = "https://www.facebook.com/sharer/sharer.php?u=";
    public string GooglePlusShare = "https://plus.google.com/share?url=";
    /// <summary>Twitter's page takes the title first, then the link.</summary>
    public string TwitterShare = "https://twitter.com/intent/tweet?text=";
    public string GameTitle = "Velmora";

    public static MenuLinks Current => Engine.Current?.GetService<MenuLinks>() ?? Default;
    private static readonly MenuLinks Default = new();
}
