using Velmora.Game.Progress;

namespace Velmora.Game.Scenes;

/// <summary>The scene list: the script that builds each scene, at its number in <see cref="GameScenes"/>.</summary>
public static class SceneScripts
{
    public static SceneList Create()
    {
        var list = new SceneList()
            .Add("Startup", StartupSceneBuilder.Build)
            .Add("MainMenu", MenuSceneBuilder.Build);
        for (int level = LevelCatalogue.FirstLevel; level <= LevelCatalogue.LastLevel; level++)
        {
            int n = level;
            list.Add("Level" + n, () => LevelSceneBuilder.Build(n));
        }
        list.Add("CustomRoute", LevelSceneBuilder.BuildCustom);
        list.Add("RouteEditor", () => Editor.RouteEditorBuilder.Build());
        return list;
    }
}
