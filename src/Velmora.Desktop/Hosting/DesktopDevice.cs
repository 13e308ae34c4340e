/*
 * Answers the game's device calls on a desktop: language, platform, busy flag, opening web
 * addresses and quitting. The busy flag is only stored here; WindowPresenter reads it for each
 * draw and hands it to the renderer. Quit runs the callback given to the constructor, which
 * WindowRun points at the engine's RequestQuit.
 */
using System.Diagnostics;
using System.Globalization;

namespace Velmora.Desktop.Hosting;

/// <summary>The device as the desktop has it: no vibration motor, the system's URL opener, the UI language.</summary>
public sealed class DesktopDevice : IDeviceServices
{
    private readonly Log _log;
    private readonly Action _quit;

    /// <summary>
    /// The callback lets the device exist before the engine does: WindowRun passes a lambda that
    /// looks the engine up only when the game quits.
    /// </summary>
    public DesktopDevice(Log log, Action quit)
    {
        _log = log;
        _quit = quit;
    }

    /// <summary>Read by the renderer, which shows a spinner while it is set.</summary>
    public bool BusyIndicatorShown { get; private set; }

    public void Vibrate() { }
    /// <summary>
    /// The style only decides whether the flag is set; which style was asked for is not kept.
    /// </summary>
    public void StartBusyIndicator(BusyIndicatorStyle style) => BusyIndicatorShown = style != BusyIndicatorStyle.DontShow;
    public void StopBusyIndicator() => BusyIndicatorShown = false;

    public SystemLanguage SystemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    public RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        // Climbs from the exact culture to its parents, so zh-Hans-CN is matched at zh-Hans. The
        // invariant culture is its own parent, so the test for an empty name is what ends the
        // loop.
        for (var c = culture; c != null && c.Name.Length > 0; c = c.Parent)
        {
            switch (c.Name)
            {
                case "zh-Hans": case "zh-CN": case "zh-SG": return SystemLanguage.ChineseSimplified;
                case "zh-Hant": case "zh-TW": case "zh-HK": case "zh-MO": return SystemLanguage.ChineseTraditional;
                case "zh": return SystemLanguage.Chinese;
            }
        }
        // Cultures that are not Chinese land here with the region dropped: pt-BR and pt-PT both
        // give Portuguese, and an unlisted one such as pl gives English.
        return culture.TwoLetterISOLanguageName switch
        {
            "en" => SystemLanguage.English,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "nl" => SystemLanguage.Dutch,
            "ar" => SystemLanguage.Arabic,
            "hi" => SystemLanguage.Hindi,
            _ => SystemLanguage.English,
        };
    }

    /// <summary>Only plain http and https addresses are opened, passed as one argument, never through a shell.</summary>
    public bool OpenUrl(string url)
    {
        if (!WebAddress.IsSafe(url))
        {
            _log.Warning($"Not opening '{url}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo("explorer.exe");
            else if (OperatingSystem.IsMacOS()) psi = new ProcessStartInfo("open");
            else psi = new ProcessStartInfo("xdg-open");
            psi.ArgumentList.Add(url);
            psi.UseShellExecute = false;
            using var p = Process.Start(psi);
            // True means the opener was started, not that a page appeared, as its exit code is not
            // read. Disposing the Process frees the handle and leaves the program running.
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Warning($"Could not open '{url}': {ex.Message}");
            return false;
        }
    }

    public void Quit() => _quit();
}
