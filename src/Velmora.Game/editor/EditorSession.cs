using Velmora.Game.World;

namespace Velmora.Game.Editor;

/// <summary>
/// The route being edited, kept while the editor's scene is left to drive the route and come back
/// (the scene is built anew each time, the document lives on with its undo steps).
/// </summary>
public static class EditorSession
{
    public static RouteDocument Document;
    /// <summary>Set while the route is driven from the editor: the menu then hands back to the editor.</summary>
    public static bool ReturnAfterDrive;
    /// <summary>The proof under way or last finished, kept across a drive.</summary>
    public static RouteProofRun Proof;

    public static string LevelsFolder => CustomRoutes.FolderIn(Engine.Current?.DataDir);

    public static void OpenNew()
    {
        Document = RouteDocument.New();
        Proof = null;
    }

    public static void Open(string path)
    {
        Document = RouteFiles.Open(path, LevelsFolder);
        Proof = null;
    }

    /// <summary>Opens the editor's scene on a new route or a file.</summary>
    public static void Enter(string path = null)
    {
        if (path == null) OpenNew();
        else Open(path);
        SceneManager.LoadScene(GameScenes.EditorScene);
    }

    /// <summary>Called by the menu as it opens: after a drive from the editor, back to the editor.</summary>
    public static bool TakeReturn()
    {
        if (!ReturnAfterDrive || Document == null) return false;
        ReturnAfterDrive = false;
        SceneManager.LoadScene(GameScenes.EditorScene);
        return true;
    }

    public static void Clear()
    {
        Document = null;
        Proof = null;
        ReturnAfterDrive = false;
    }
}
