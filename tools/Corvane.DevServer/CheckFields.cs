namespace Corvane.DevServer;

/// <summary>Rules for values that travel in the one-line, comma-separated check response.</summary>
internal static class CheckFields
{
    public const string DevicePlaceholder = "{device}";

    /// <summary>A comma would shift every later field and a line break would end the line early.</summary>
    public static bool IsSafe(string value) => value.AsSpan().IndexOfAny(",\r\n") < 0;

    public static string ForDevice(string url, string device) => url.Replace(DevicePlaceholder, device, StringComparison.Ordinal);

    public static void RequireAbsoluteHttp(string url, string what, Func<string, Exception> error)
    {
        if (!IsSafe(url))
            throw error($"{what} must not contain a comma or a line break: {url}");
        if (!Uri.TryCreate(ForDevice(url, "Android"), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw error($"{what} must be an absolute http or https URL: {url}");
    }
}
