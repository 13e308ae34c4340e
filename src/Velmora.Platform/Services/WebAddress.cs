namespace Velmora.Platform;

/// <summary>
/// The one rule for which outside addresses may be handed to the system's opener: plain http and
/// https with a host, and none of the characters a shell or an opener could read as more than an
/// address. The game's links and the desktop's opener both ask it.
/// </summary>
public static class WebAddress
{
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
}
