using Corvane.Engine;

namespace Corvane.Player.Cli;

/// <summary>What the command line asked the player to do.</summary>
public sealed record PlayerOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Android;

    /// <summary>The device root; null means the default folder for the platform.</summary>
    public string? DeviceDirectory { get; init; }

    public bool ResetDevice { get; init; }

    public bool Headless { get; init; }

    /// <summary>Frames to run before quitting; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public int ProcessBits { get; init; } = 64;

    /// <summary>The package archive installed when the device is fresh; null installs an empty package.</summary>
    public string? PackagePath { get; init; }

    /// <summary>
    /// The content build (the builder's output root) the player's own dev server serves and whose package a fresh
    /// device installs; null means "build" in the repository, when it exists.
    /// </summary>
    public string? ContentDirectory { get; init; }

    /// <summary>The account the dev channel SDK logs in without asking; null asks in the window's login dialog.</summary>
    public string? Login { get; init; }

    /// <summary>The check server's URL the host asks at start; null keeps the one the host was built with.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>Quit once the host has handed over to the scripts, or fail with the start's error.</summary>
    public bool UntilStarted { get; init; }

    /// <summary>Quit in the frame the asset update's download reaches this percentage of its bytes; null never.</summary>
    public int? UntilProgress { get; init; }

    /// <summary>A file that also gets the diagnostics printed on standard error, appended to.</summary>
    public string? LogFile { get; init; }

    /// <summary>Only check the command line: a caller asks before it builds or serves anything for the run.</summary>
    public bool CheckOnly { get; init; }

    public bool Verbose { get; init; }

    /// <summary>A Lua file run as a coroutine once the scripts have started; the run ends when it returns.</summary>
    public string? AfterStartScript { get; init; }

    /// <summary>Only warnings, errors and what scripts print: no info lines and no start stages.</summary>
    public bool Quiet { get; init; }

    /// <summary>An expansion archive placed on a fresh device where the store would put it; null places none.</summary>
    public string? ObbPath { get; init; }

    /// <summary>Frames as fast as they come, whatever rate the game asks for: for benchmarks only.</summary>
    public bool Uncapped { get; init; }

    /// <summary>The game's sources: every change rebuilds the content build from them and restarts the game; null watches nothing.</summary>
    public string? WatchDirectory { get; init; }

    public bool ShowHelp { get; init; }
}
