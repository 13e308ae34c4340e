using Velmora.Game.Frontend;
using Velmora.Game.World;

namespace Velmora.Tests.Game;

/// <summary>The main menu's celebration, thrown as the menu's first screen starts.</summary>
public class MenuCelebrationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_throws_a_copy_of_its_celebration_at_the_origin_for_five_seconds_once_its_cover_lifts(bool skipCover)
    {
        using var m = new MenuHarness();
        // Under the splash cover nothing is thrown: the player would not see it.
        Assert.True(m.Shown("SplashPanel"));
        Assert.Null(m.Host.Find("Appreciation(Clone)"));
        if (skipCover)
        {
            m.Host.RunFor(MenuScript.SplashSkippableAfter + 0.1f);
            m.Host.TapKey(KeyCode.Return);
        }
        else m.Host.RunUntil(() => !m.Shown("SplashPanel"), 10f, "the splash cover to lift");
        Assert.False(m.Shown("SplashPanel"));
        m.Host.Step();

        var copy = m.Host.Find("Appreciation(Clone)");
        Assert.NotNull(copy);
        Assert.True(copy.activeInHierarchy);
        Assert.Equal(Vector3.zero, copy.transform.position);
        Assert.NotNull(copy.GetComponent<ParticleEmitter>());
        // The scene's own effect waits switched off; only the copy is thrown, once.
        Assert.False(m.Host.Find("ParticleManager/Appreciation").activeSelf);
        Assert.Single(EngineObject.FindObjectsOfType<ParticleEmitter>(), e => e.gameObject.name == "Appreciation(Clone)");

        m.Host.RunFor(4.8f);
        Assert.NotNull(m.Host.Find("Appreciation(Clone)"));
        m.Host.RunFor(0.3f);
        Assert.Null(m.Host.Find("Appreciation(Clone)"));
        Assert.NotNull(m.Host.Find("ParticleManager/Appreciation"));
    }
}
