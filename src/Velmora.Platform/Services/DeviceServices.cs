namespace Velmora.Platform;

public enum RuntimePlatform { Android, IPhonePlayer, LinuxPlayer, WindowsPlayer, OSXPlayer, Other }

public enum SystemLanguage
{
    English, Chinese, ChineseSimplified, ChineseTraditional, French, German, Spanish, Italian,
    Japanese, Korean, Portuguese, Russian, Dutch, Arabic, Hindi, Unknown,
}

public enum BusyIndicatorStyle { Small, Large, InversedSmall, InversedLarge, DontShow }

/// <summary>What the game asks of the device.</summary>
public interface IDeviceServices
{
    void Vibrate();
    void StartBusyIndicator(BusyIndicatorStyle style);
    void StopBusyIndicator();
    SystemLanguage SystemLanguage { get; }
    RuntimePlatform Platform { get; }
    /// <summary>Opens an address with the system's opener; false when it could not be opened.</summary>
    bool OpenUrl(string url);
    void Quit();
}

/// <summary>A device that remembers what was asked of it; used headless and in tests.</summary>
public sealed class RecordingDeviceServices : IDeviceServices
{
    public int VibrateCount { get; private set; }
    public bool BusyIndicatorShown { get; private set; }
    public BusyIndicatorStyle BusyIndicatorStyle { get; private set; }
    public List<string> OpenedUrls { get; } = new();
    public bool OpenUrlSucceeds { get; set; } = true;
    public bool QuitRequested { get; private set; }
    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.LinuxPlayer;

    public void Vibrate() => VibrateCount++;
    public void StartBusyIndicator(BusyIndicatorStyle style) { BusyIndicatorShown = true; BusyIndicatorStyle = style; }
    public void StopBusyIndicator() => BusyIndicatorShown = false;
    public bool OpenUrl(string url) { OpenedUrls.Add(url); return OpenUrlSucceeds; }
    public void Quit() => QuitRequested = true;
}

/// <summary>Application-wide facts and requests, as component code reads them.</summary>
public static class Application
{
    public static RuntimePlatform platform => Engine.Current.Device.Platform;
    public static SystemLanguage systemLanguage => Engine.Current.Device.SystemLanguage;
    public static bool isQuitting => Engine.Current.IsQuitting;
    public static bool isFocused => Engine.Current.IsFocused;
    public static string persistentDataPath => Engine.Current.DataDir ?? "";
    public static int targetFrameRate { get; set; } = -1;
    /// <summary>Nothing is drawn in this run: work only the picture shows can be skipped.</summary>
    public static bool isBatchMode => Engine.Current.IsBatchMode;

    /// <summary>Quits at the end of the frame: every object is destroyed, then the store is flushed.</summary>
    public static void Quit() => Engine.Current.RequestQuit();

    /// <summary>Opens an address; false when the device could not.</summary>
    public static bool OpenURL(string url) => Engine.Current.Device.OpenUrl(url);

    public static void Vibrate() => Engine.Current.Device.Vibrate();
}

public static class Handheld
{
    public static void Vibrate() => Engine.Current.Device.Vibrate();
    public static void SetActivityIndicatorStyle(BusyIndicatorStyle style) => Engine.Current.BusyStyle = style;
    public static void StartActivityIndicator() => Engine.Current.Device.StartBusyIndicator(Engine.Current.BusyStyle);
    public static void StopActivityIndicator() => Engine.Current.Device.StopBusyIndicator();
}
