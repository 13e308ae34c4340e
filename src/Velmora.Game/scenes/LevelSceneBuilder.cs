namespace Velmora.Game.Scenes;

/// <summary>Scenes 2 to 21: a level built from its data file.</summary>
public static class LevelSceneBuilder
{
    public static void Build(int level)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = new Color(0.5f, 0.7f, 0.9f);
        var canvas = Ui.Canvas("Canvas", 0);
        Ui.Label(canvas.transform, "Title", "Level " + level, 60, new Vector2(0, 200));
    }
}
