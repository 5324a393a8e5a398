namespace Corvane.DevServer.Content;

/// <summary>The device values clients send, which are also the platform folder names of a content build.</summary>
internal static class Devices
{
    public static IReadOnlyList<string> All { get; } = ["Android", "iOS"];

    public static bool IsKnown(string? device) => device is not null && All.Contains(device);

    public const string UnknownText = "unknown device";
}
