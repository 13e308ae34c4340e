namespace Velmora.Game.Scenes;

/// <summary>Scene 0: the start-up background and the consent panel.</summary>
public static class StartupSceneBuilder
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = new Color(0.1f, 0.14f, 0.2f);
        var canvas = Ui.Canvas("Canvas", 0);
        Ui.Label(canvas.transform, "Title", "VELMORA", 72, new Vector2(0, 40));
    }
}
