namespace Qo.Engine;

/// <summary>The one test of "is this an http or https address" used wherever the program reads from or opens the web.</summary>
public static class WebAddress
{
    /// <summary>Parses an absolute http or https address with a host (surrounding white space ignored); false for anything else.</summary>
    public static bool TryParse(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (!IsWebScheme(parsed)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Whether the text is an absolute http or https address with a host.</summary>
    public static bool Is(string? address) => TryParse(address, out _);

    /// <summary>Whether a parsed address is absolute, http or https, and names a host.</summary>
    public static bool IsWebScheme(Uri? uri) =>
        uri is { IsAbsoluteUri: true } && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
}
