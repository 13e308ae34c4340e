/*
 * Boots the whole menu headlessly, passes the splash and expects MenuPanel alone on show.
 */
namespace Velmora.Tests.Game;

public class MenuSmokeTests
{
    [Fact]
    public void Menu_scene_builds_and_runs_without_errors()
    {
        using var m = new MenuHarness();
        m.PastSplash();
        Assert.Equal(new[] { "MenuPanel" }, m.ShownScreens());
    }
}
