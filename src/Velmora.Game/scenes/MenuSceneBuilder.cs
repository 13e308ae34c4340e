namespace Velmora.Game.Scenes;

/// <summary>Scene 1: the main menu. A placeholder until the menu itself is built: a title and the
/// privacy button of the consent panel.</summary>
public static class MenuSceneBuilder
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = new Color(0.15f, 0.2f, 0.3f);
        var canvas = Ui.Canvas("Canvas", 0);
        Ui.Label(canvas.transform, "Title", "Main menu", 60, new Vector2(0, 200));
        StartupSceneBuilder.BuildConsent(canvas.transform, null);
    }
}
