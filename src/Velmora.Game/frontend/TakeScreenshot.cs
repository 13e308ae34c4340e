namespace Velmora.Game.Frontend;

/// <summary>
/// The screenshot key (F9 unless rebound): writes "screenshot" + count + ".png" into the data folder, skipping
/// numbers already taken, and the backend captures the frame into it.
/// </summary>
public class TakeScreenshot : Behaviour
{
    public int screenshotCount;

    public override void Update()
    {
        var action = GameActions.Current?.Screenshot;
        if (action != null ? !Input.GetActionDown(action) : !Input.GetKeyDown(KeyCode.F9)) return;
        string folder = Application.persistentDataPath;
        string path;
        do
        {
            screenshotCount++;
            path = Path.Combine(folder, "screenshot" + screenshotCount + ".png");
        }
        while (File.Exists(path));
        ScreenCapture.CaptureScreenshot(path);
    }

    /// <summary>Puts the key on a kept object, so it works in every scene.</summary>
    public static TakeScreenshot Install()
    {
        var go = new GameObject("ScreenshotKey");
        var key = go.AddComponent<TakeScreenshot>();
        go.AddComponent<FullScreenKey>();
        EngineObject.DontDestroyOnLoad(go);
        return key;
    }
}
