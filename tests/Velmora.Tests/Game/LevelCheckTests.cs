using Velmora.Game.Scenes;

namespace Velmora.Tests.Game;

public class LevelCheckTests
{
    [Fact]
    public void Every_level_file_passes_the_level_check()
    {
        Assert.Null(LevelChecker.CheckAll());
    }
}
