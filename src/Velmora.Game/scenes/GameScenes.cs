/*
 * Lists the scenes in order, and that order has to agree with the scene number constants.
 */
using Velmora.Game.Progress;

namespace Velmora.Game.Scenes;

/// <summary>The scene list: 0 start-up, 1 main menu, N + 1 level N.</summary>
public static class GameScenes
{
    public const int StartupScene = 0;
    public const int MenuScene = 1;
    public static SceneList Create()
    {
        var list = new SceneList()
            .Add("Startup", StartupSceneBuilder.Build)
            .Add("MainMenu", MenuSceneBuilder.Build);
        for (int level = LevelCatalogue.FirstLevel; level <= LevelCatalogue.LastLevel; level++)
        {
            // The builder runs later, so each needs its own copy; capturing level would give all
            // of them the loop's final value.
            int n = level;
            list.Add("Level" + n, () => LevelSceneBuilder.Build(n));
        }
        return list;
    }
}
