namespace Corvane.DevServer.Content;

/// <summary>The device values clients send, which are also the platform folder names of a content build.</summary>
internal static class Devices
{
    private static readonly string[] Known = ["Android", "iOS"];

    public static bool IsKnown(string? device) => device is not null && Array.IndexOf(Known, device) >= 0;

    public const string UnknownText = "unknown device";
}
