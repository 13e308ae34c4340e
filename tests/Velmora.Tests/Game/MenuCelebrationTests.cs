using Velmora.Game.World;

namespace Velmora.Tests.Game;

/// <summary>The main menu's celebration, thrown as the menu's first screen starts.</summary>
public class MenuCelebrationTests
{
    [Fact]
    public void The_menu_throws_a_copy_of_its_celebration_at_the_origin_for_five_seconds()
    {
        using var m = new MenuHarness();
        var copy = m.Host.Find("Appreciation(Clone)");
        Assert.NotNull(copy);
        Assert.True(copy.activeInHierarchy);
        Assert.Equal(Vector3.zero, copy.transform.position);
        Assert.NotNull(copy.GetComponent<ParticleEmitter>());
        // The scene's own effect waits switched off; only the copy is thrown.
        Assert.False(m.Host.Find("ParticleManager/Appreciation").activeSelf);

        m.Host.RunFor(4.8f);
        Assert.NotNull(m.Host.Find("Appreciation(Clone)"));
        m.Host.RunFor(0.3f);
        Assert.Null(m.Host.Find("Appreciation(Clone)"));
        Assert.NotNull(m.Host.Find("ParticleManager/Appreciation"));
    }
}
