namespace Corvane.DevServer.Settings;

/// <summary>The settings file: what the check endpoint answers and which faults are injected.</summary>
public sealed record DevServerSettings
{
    public static DevServerSettings Defaults { get; } = new();

    public CheckSettings Check { get; init; } = new();

    /// <summary>Tried in order; the first rule that matches a request and is not used up applies.</summary>
    public IReadOnlyList<FaultRule> Faults { get; init; } = [];

    /// <summary>Signs login tokens (at least 32 bytes); read once at start, a later change needs a restart.</summary>
    public string? SigningKey { get; init; }
}

/// <summary>
/// Fields of the check response. Null URL fields are filled with this server's own bases; an empty
/// text sends an empty field, which clients read as "keep what you have".
/// </summary>
public sealed record CheckSettings
{
    /// <summary>When set, answered verbatim instead of the fields below (for malformed-response tests).</summary>
    public string? Line { get; init; }

    /// <summary>Null echoes the request's bundle value.</summary>
    public string? PackageName { get; init; }

    public string StoreCheckVersion { get; init; } = "";

    public int Abp { get; init; }

    public string CenterUrl { get; init; } = "";

    public string NoticeUrl { get; init; } = "";

    public string? WebUrl { get; init; }

    /// <summary>Null names the newest configuration package of the device, or sends an empty field when it has none.</summary>
    public string? ConfigMd5 { get; init; }

    public string? ConfigUrl { get; init; }
}

/// <summary>A fault for the requests whose path matches <see cref="Route"/> ("*" matches any run of characters).</summary>
public sealed record FaultRule
{
    public required string Route { get; init; }

    /// <summary>Wait before the request is handled.</summary>
    public int DelayMs { get; init; }

    /// <summary>Answer with this status instead of handling the request.</summary>
    public int? Status { get; init; }

    /// <summary>Send the headers and half of the body, then abort the connection.</summary>
    public bool Drop { get; init; }

    public BodyCorruption? Corrupt { get; init; }

    /// <summary>Apply only to the first N matching requests; null means every one.</summary>
    public int? FirstRequests { get; init; }
}

public enum BodyCorruption
{
    /// <summary>Invert every sixteenth byte, the first included.</summary>
    Flip,

    /// <summary>Send only the first half of the body.</summary>
    Truncate,
}
