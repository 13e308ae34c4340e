namespace Velmora.Game;

/// <summary>The scene numbers: 0 start-up, 1 main menu; level N is at <see cref="Progress.LevelCatalogue.SceneOf"/>.</summary>
public static class GameScenes
{
    public const int StartupScene = 0;
    public const int MenuScene = 1;
    /// <summary>A route of the player's own, after the game's levels.</summary>
    public const int CustomRouteScene = Progress.LevelCatalogue.LastLevel + 2;
    /// <summary>The route editor.</summary>
    public const int EditorScene = CustomRouteScene + 1;
}
