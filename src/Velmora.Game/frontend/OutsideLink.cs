namespace Velmora.Game.Frontend;

/// <summary>
/// Opens an outside address through the device's opener, the address as one argument. Only plain
/// http and https addresses are handed on: anything else (another scheme, blanks, quotes or other
/// characters a shell or an opener could read as more than an address) is refused and logged.
/// </summary>
public static class OutsideLink
{
    public enum Result { Opened, Refused, Failed }

    public static Result Open(string address, string failureWarning)
    {
        if (!IsSafe(address))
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

    public static bool IsSafe(string address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 2000) return false;
        foreach (char c in address)
            if (!IsAllowed(c)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        return !string.IsNullOrEmpty(uri.Host) && string.IsNullOrEmpty(uri.UserInfo);
    }

    // The characters of an address, less those that mean something to a shell ($ ; | ` ' " ( ) < > ! * \)
    // and less blanks and control characters. Escaped forms (%20 ...) stay possible.
    private static bool IsAllowed(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9'
          or '-' or '.' or '_' or '~' or ':' or '/' or '?' or '#' or '[' or ']' or '@' or '&' or '+' or ',' or '=' or '%';

    private static string Printable(string s)
    {
        if (s == null) return "";
        var chars = s.Length > 120 ? s.Substring(0, 120).ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
