/*
 * Sends the dev channel's account calls as HTTP GET requests with their data in the query string,
 * and hands each caller either a result or a ChannelError. Probe, LogIn and ReportRole all go
 * through Get, which has Judge reduce the response to an Answer; LogIn then parses the answer's
 * text with ReadUser. No state is kept between calls: the login URL, channel type and timeout are
 * read from ChannelSdkSettings on each call, so they must be set beforehand.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Corvane.Engine;
using Corvane.Runtimes.Web;

namespace Corvane.Runtimes.ChannelSdk;

/// <summary>
/// The dev channel's account service over HTTP: login and role reports against the endpoints named by
/// <see cref="ChannelSdkSettings.LoginUrl"/>. Every outcome arrives on the main thread, never at once.
/// </summary>
internal static class AccountService
{
    private const int MaxQuotedBody = 200;

    /// <summary>Asks the login endpoint anything: any answer means the service is there.</summary>
    public static void Probe(Action<ChannelError?> done) =>
        Get(LoginUri(), "probe", anyStatus: true, answer => done(answer.Error));

    /// <summary>
    /// Exactly one argument of the callback is non-null: the user, or the error. A 2xx answer that
    /// ReadUser rejects counts as an error too.
    /// </summary>
    public static void LogIn(string userName, Action<ChannelUser?, ChannelError?> done)
    {
        var query = new StringBuilder("user=").Append(Uri.EscapeDataString(userName));
        // A channel type outside this range is left out of the query and the login goes on without
        // it.
        if (ChannelSdkSettings.ChannelType is > 0 and <= 999_999_999)
            query.Append("&channel=").Append(ChannelSdkSettings.ChannelType.ToString(CultureInfo.InvariantCulture));
        Get(WithQuery(LoginUri(), query.ToString()), "login", anyStatus: false, answer =>
        {
            if (answer.Error is not null)
                done(null, answer.Error);
            else if (ReadUser(answer.Text) is { } user)
                done(user, null);
            else
                done(null, new ChannelError("the login service answered without a user and token"));
        });
    }

    public static void ReportRole(RoleEvent moment, GameRoleInfo role, Action<ChannelError?> done)
    {
        var query = new StringBuilder("event=").Append(EventName(moment));
        // Only the values are escaped, so the keys must already be fit for a query; a null value
        // is sent as an empty one.
        foreach (var (key, value) in role.Fields())
            query.Append('&').Append(key).Append('=').Append(Uri.EscapeDataString(value ?? ""));
        var roleUri = LoginUri() is { } login ? new Uri(login, "role") : null;
        Get(WithQuery(roleUri, query.ToString()), "role report", anyStatus: false, answer => done(answer.Error));
    }

    public static string EventName(RoleEvent moment) => moment switch
    {
        RoleEvent.Created => "created",
        RoleEvent.EnteredGame => "entered",
        _ => "updated",
    };

    private static Uri? LoginUri() =>
        Uri.TryCreate(ChannelSdkSettings.LoginUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : null;

    private static Uri? WithQuery(Uri? uri, string query)
    {
        if (uri is null)
            return null;
        var builder = new UriBuilder(uri);
        // The Query getter includes the leading "?", which is cut before joining: "?a=1" and
        // "user=bob" give "a=1&user=bob".
        builder.Query = builder.Query.Length > 1 ? builder.Query[1..] + "&" + query : query;
        return builder.Uri;
    }

    /// <param name="anyStatus">Whether any HTTP answer counts as success, not only a 2xx one.</param>
    private static void Get(Uri? uri, string what, bool anyStatus, Action<Answer> done)
    {
        if (uri is null)
        {
            var error = new ChannelError($"no account service: the login URL '{ChannelSdkSettings.LoginUrl}' is not an absolute http(s) URL");
            // Posted, not called directly, so the callback does not run inside the caller's own
            // call.
            MainThread.Post(() => done(new Answer(null, error)));
            return;
        }
        var request = new HttpGetRequest(uri.AbsoluteUri, (_, response) => done(Judge(response, what, anyStatus)));
        request.ConnectTimeout = ChannelSdkSettings.RequestTimeout;
        request.Timeout = ChannelSdkSettings.RequestTimeout;
        request.Send();
    }

    private static Answer Judge(HttpGetResponse? response, string what, bool anyStatus)
    {
        if (response is null)
            return new Answer(null, new ChannelError($"{what}: the account service cannot be reached"));
        // For a probe even a 404 passes, since it proves that something answered.
        if (anyStatus || response.IsSuccess)
            return new Answer(response.Text, null);
        var body = response.Text.Length > MaxQuotedBody ? response.Text[..MaxQuotedBody] : response.Text;
        return new Answer(null, new ChannelError($"{what} refused ({response.StatusCode}): {body.Trim()}"));
    }

    /// <summary>
    /// Gives null for malformed JSON, a missing or non-string field, or an empty token; an empty
    /// uid or name is accepted.
    /// </summary>
    private static ChannelUser? ReadUser(string? json)
    {
        try
        {
            using var document = JsonDocument.Parse(json ?? "");
            var root = document.RootElement;
            // The object check comes first because TryGetProperty throws InvalidOperationException
            // on other kinds, which the catch below does not cover.
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("uid", out var uid) && uid.ValueKind == JsonValueKind.String
                && root.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String
                && root.TryGetProperty("token", out var token) && token.ValueKind == JsonValueKind.String
                && token.GetString()!.Length > 0)
                return new ChannelUser(uid.GetString()!, name.GetString()!, token.GetString()!);
        }
        catch (JsonException)
        {
        }
        return null;
    }

    private readonly record struct Answer(string? Text, ChannelError? Error);
}
