namespace Corvane.Runtimes.ChannelSdk;

/// <summary>
/// How the dev channel SDK reaches its account service and whom it logs in. The player fills these at
/// start; they are read when an operation runs, so a later change applies to the next request.
/// </summary>
public static class ChannelSdkSettings
{
    public const int DefaultChannelType = 9001;
    public const string DefaultChannelName = "dev";

    /// <summary>The account service's login endpoint, e.g. "http://127.0.0.1:8630/login"; role reports go to its sibling "role".</summary>
    public static string? LoginUrl { get; set; }

    /// <summary>The account to log in without asking; null asks through the login dialog when one can be shown.</summary>
    public static string? UserName { get; set; }

    /// <summary>Whether a window exists in which the login dialog can ask for the account.</summary>
    public static bool DialogAvailable { get; set; }

    public static int ChannelType { get; set; } = DefaultChannelType;

    public static string ChannelName { get; set; } = DefaultChannelName;

    public static bool HasExitDialog { get; set; }

    /// <summary>How long one request to the account service may take, connecting included.</summary>
    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(5);

    internal static void Reset()
    {
        LoginUrl = null;
        UserName = null;
        DialogAvailable = false;
        ChannelType = DefaultChannelType;
        ChannelName = DefaultChannelName;
        HasExitDialog = false;
        RequestTimeout = TimeSpan.FromSeconds(5);
    }
}
