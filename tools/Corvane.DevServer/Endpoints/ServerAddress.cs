namespace Corvane.DevServer.Endpoints;

/// <summary>
/// The URLs this server hands to clients, taken from the socket the request arrived on rather than
/// from its Host header, so a request cannot point other answers somewhere else.
/// </summary>
internal static class ServerAddress
{
    public static string BaseUrl(HttpContext context) =>
        $"http://{context.Connection.LocalIpAddress}:{context.Connection.LocalPort}";

    /// <summary>Where a device's files list and files are served (a client's web URL).</summary>
    public static string ContentUrl(HttpContext context, string device) => $"{BaseUrl(context)}/{device}/";

    /// <summary>The prefix a configuration package's MD5 is appended to (a client's config URL).</summary>
    public static string ConfigUrl(HttpContext context, string device) =>
        $"{BaseUrl(context)}{ConfigEndpoints.Prefix}/{device}/";
}
