using Corvane.DevServer.Settings;

namespace Corvane.DevServer.Endpoints;

/// <summary>
/// The URLs this server hands to clients, taken from the socket the request arrived on rather than
/// from its Host header, so a request cannot point other answers somewhere else.
/// </summary>
internal static class ServerAddress
{
    public static string BaseUrl(HttpContext context) =>
        $"http://{context.Connection.LocalIpAddress}:{context.Connection.LocalPort}";

    /// <summary>Where a device's files list and files are served from this server.</summary>
    public static string ContentUrl(string baseUrl, string device) => $"{baseUrl}/{device}/";

    /// <summary>The web URL the check answer gives a device: the one the options or settings name, else this server's.</summary>
    public static string WebUrl(DevServerOptions options, CheckSettings check, string baseUrl, string device) =>
        CheckFields.ForDevice(options.WebUrl ?? check.WebUrl ?? ContentUrl(baseUrl, device), device);

    /// <summary>The prefix a configuration package's MD5 is appended to (a client's config URL).</summary>
    public static string ConfigUrl(HttpContext context, string device) =>
        $"{BaseUrl(context)}{ConfigEndpoints.Prefix}/{device}/";
}
