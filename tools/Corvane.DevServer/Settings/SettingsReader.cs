/*
 * Turns a JSON settings file into a DevServerSettings in two stages: strict deserialization, then
 * Check for values that parse but cannot be used. Read builds one error factory that prefixes the
 * file path, and Check hands it down to the helpers, so the first problem found ends the read as a
 * SettingsException. SettingsStore catches that type on a reload to keep its previous settings.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvane.DevServer.Settings;

/// <summary>Reads and checks a settings file; a file that reads but makes no sense is refused, not half-applied.</summary>
internal static class SettingsReader
{
    /// <summary>
    /// An unknown property name, such as "delay" for "delayMs", fails instead of being ignored. An
    /// explicit null for a non-nullable property fails too, so Check can use settings.Check and
    /// settings.Faults without null tests. Enums are read by name only: "flip" works, 0 does not.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    /// <summary>Throws <see cref="SettingsException"/> naming the file and the problem.</summary>
    public static DevServerSettings Read(string path)
    {
        DevServerSettings? settings;
        try
        {
            using var stream = File.OpenRead(path);
            settings = JsonSerializer.Deserialize<DevServerSettings>(stream, Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"{path}: {e.Message}");
        }
        // A file holding just the JSON literal null deserializes without an exception.
        if (settings is null)
            throw new SettingsException($"{path}: the settings must be a JSON object");
        Check(settings, message => new SettingsException($"{path}: {message}"));
        return settings;
    }

    private static void Check(DevServerSettings settings, Func<string, Exception> error)
    {
        var check = settings.Check;
        // Commas are allowed here, unlike in the single fields below, because this text is the
        // whole answer.
        if (check.Line is { } line && line.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw error("check.line must be one line");
        RequireSafe(check.PackageName, "check.packageName", error);
        RequireSafe(check.StoreCheckVersion, "check.storeCheckVersion", error);
        RequireSafe(check.CenterUrl, "check.centerUrl", error);
        RequireSafe(check.NoticeUrl, "check.noticeUrl", error);
        RequireSafe(check.ConfigMd5, "check.configMd5", error);
        RequireUrlOrEmpty(check.WebUrl, "check.webUrl", error);
        RequireUrlOrEmpty(check.ConfigUrl, "check.configUrl", error);

        // Counts UTF-8 bytes, as SigningKey.Resolve does, so 16 two-byte characters are enough.
        if (settings.SigningKey is { } key && System.Text.Encoding.UTF8.GetByteCount(key) < Tokens.SigningKey.MinLength)
            throw error($"signingKey must be at least {Tokens.SigningKey.MinLength} bytes long");

        // The nullable annotations are not enforced for list elements, so a null rule gets this
        // far.
        foreach (var rule in settings.Faults)
            CheckFault(rule ?? throw error("a fault rule must be an object"), error);
    }

    private static void CheckFault(FaultRule rule, Func<string, Exception> error)
    {
        var at = $"fault \"{rule.Route}\"";
        if (string.IsNullOrEmpty(rule.Route))
            throw error("a fault rule needs a route");
        if (rule.DelayMs < 0)
            throw error($"{at}: delayMs must not be negative");
        if (rule.Status is { } status && status is < 400 or > 599)
            throw error($"{at}: status must be an error status (400 to 599)");
        // Null does not match the pattern, so a rule without a limit passes.
        if (rule.FirstRequests is < 1)
            throw error($"{at}: firstRequests must be at least 1");
        // A delay is not counted, as it may accompany any one outcome: status 503 with drop gives
        // 2 and is refused, delayMs 200 with drop gives 1 and passes.
        var outcomes = (rule.Status is null ? 0 : 1) + (rule.Drop ? 1 : 0) + (rule.Corrupt is null ? 0 : 1);
        if (outcomes > 1)
            throw error($"{at}: status, drop and corrupt exclude each other");
        if (outcomes == 0 && rule.DelayMs == 0)
            throw error($"{at}: the rule injects nothing");
    }

    private static void RequireSafe(string? value, string name, Func<string, Exception> error)
    {
        if (value is not null && !CheckFields.IsSafe(value))
            throw error($"{name} must not contain a comma or a line break");
    }

    private static void RequireUrlOrEmpty(string? url, string name, Func<string, Exception> error)
    {
        if (!string.IsNullOrEmpty(url))
            CheckFields.RequireAbsoluteHttp(url, name, error);
    }
}

public sealed class SettingsException(string message) : Exception(message);
