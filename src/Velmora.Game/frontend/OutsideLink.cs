namespace Velmora.Game.Frontend;

/// <summary>
/// Opens an outside address through the device's opener, the address as one argument. Only what
/// <see cref="WebAddress.IsSafe"/> allows is handed on; anything else is refused and logged.
/// </summary>
public static class OutsideLink
{
    public enum Result { Opened, Refused, Failed }

    public static Result Open(string address, string failureWarning)
    {
        if (!WebAddress.IsSafe(address))
        {
            Debug.LogWarning($"Outside link refused (only plain http and https addresses are opened): \"{Printable(address)}\"");
            return Result.Refused;
        }
        bool opened;
        try { opened = Application.OpenURL(address); }
        catch (Exception ex)
        {
            Debug.LogWarning($"{failureWarning} ({ex.GetType().Name}: {ex.Message})");
            return Result.Failed;
        }
        if (!opened)
        {
            Debug.LogWarning(failureWarning);
            return Result.Failed;
        }
        return Result.Opened;
    }

    /// <summary>The address as it can be shown: control characters replaced, long ones cut.</summary>
    public static string Printable(string s)
    {
        if (s == null) return "";
        var chars = s.Length > 120 ? s.Substring(0, 120).ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
