using Velmora.Game.Progress;

namespace Velmora.Game;

/// <summary>The scene numbers: 0 start-up, 1 main menu, N + 1 level N.</summary>
public static class GameScenes
{
    public const int StartupScene = 0;
    public const int MenuScene = 1;
    public const int LevelCount = LevelCatalogue.Count;

    public static int SceneOfLevel(int level) => level + 1;
}
