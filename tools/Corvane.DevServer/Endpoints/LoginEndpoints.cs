/*
 * Issues login tokens and records role reports. LogIn checks the query, gets the uid for the name
 * from Accounts and has TokenSigner sign both together with an expiry. ReportRole gathers fields
 * from the query and then from an optional JSON body into one dictionary, and hands it to
 * RoleReports with the time of arrival. Bad input to either is answered with a 400 and a one-line
 * reason.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Corvane.DevServer.Login;
using Corvane.DevServer.Tokens;

namespace Corvane.DevServer.Endpoints;

/// <summary>
/// The dev channel's account service: GET or POST /login?user=&lt;name&gt;[&amp;channel=&lt;id&gt;] answers
/// { "uid", "name", "token" } with a signed token for the game server; /role takes a role report as query
/// values or a JSON object and answers { "ok": true }.
/// </summary>
internal static partial class LoginEndpoints
{
    public const string LoginPath = "/login";
    public const string RolePath = "/role";

    public static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(12);

    /// <summary>
    /// Limits the bytes actually read, so it also holds for a chunked body that declares no length.
    /// </summary>
    private const int MaxRoleBodyBytes = 16 * 1024;

    public static IEndpointRouteBuilder MapLoginEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapMethods(LoginPath, [HttpMethods.Get, HttpMethods.Post], LogIn);
        routes.MapMethods(RolePath, [HttpMethods.Get, HttpMethods.Post], ReportRole);
        return routes;
    }

    private static IResult LogIn(HttpContext context, Accounts accounts, TokenSigner signer, TimeProvider clock)
    {
        var query = context.Request.Query;
        if (query["user"] is not { Count: 1 } users || !UserName().IsMatch(users[0] ?? ""))
            return Results.Text("user must be 1 to 32 letters, digits, '.', '_' or '-'", statusCode: StatusCodes.Status400BadRequest);
        // An absent channel has a count of 0 and passes; a channel that is given must appear once
        // and be numeric.
        if (query["channel"] is { Count: > 0 } channels && (channels.Count > 1 || !ChannelId().IsMatch(channels[0] ?? "")))
            return Results.Text("channel must be a number of 1 to 9 digits", statusCode: StatusCodes.Status400BadRequest);

        var name = users[0]!;
        var uid = accounts.UidOf(name);
        // The expiry is an absolute time: a login at 08:00 gives a token that expires at 20:00.
        var token = signer.Issue(new TokenClaims(uid, name, clock.GetUtcNow() + TokenLifetime));
        // The answer carries a token, so no cache may keep it.
        context.Response.Headers.CacheControl = "no-store";
        return Results.Json(new { uid, name, token });
    }

    private static async Task<IResult> ReportRole(HttpContext context, RoleReports reports, TimeProvider clock)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, values) in context.Request.Query)
            fields[key] = values.ToString();
        // A chunked body has no Content-Length, hence the second test. Without a body the JSON
        // step is skipped, since parsing empty input would fail a report sent as query values
        // alone.
        if (context.Request.ContentLength is > 0 || context.Request.Headers.TransferEncoding.Count > 0)
        {
            // Runs after the query is copied, so a body field replaces a query value of the same
            // name.
            var error = await ReadJsonFieldsAsync(context.Request, fields);
            if (error is not null)
                return Results.Text(error, statusCode: StatusCodes.Status400BadRequest);
        }
        // Checked once both sources are merged, so roleId may come from either; an empty one
        // counts as missing.
        if (!fields.TryGetValue("roleId", out var roleId) || roleId.Length == 0)
            return Results.Text("a role report needs roleId", statusCode: StatusCodes.Status400BadRequest);
        reports.Add(new RoleReport(fields, clock.GetUtcNow()));
        return Results.Json(new { ok = true });
    }

    /// <summary>Adds the body's top-level strings, numbers and booleans as text; returns an error text for a bad body.</summary>
    private static async Task<string?> ReadJsonFieldsAsync(HttpRequest request, Dictionary<string, string> fields)
    {
        using var body = new MemoryStream();
        var buffer = new byte[4096];
        int read;
        while ((read = await request.Body.ReadAsync(buffer, request.HttpContext.RequestAborted)) > 0)
        {
            // Tested before the write, so the buffer never grows past the limit: a body of 16384
            // bytes is accepted, one of 16385 refused.
            if (body.Length + read > MaxRoleBodyBytes)
                return $"a role report is at most {MaxRoleBodyBytes} bytes";
            body.Write(buffer, 0, read);
        }
        try
        {
            using var json = JsonDocument.Parse(body.ToArray());
            if (json.RootElement.ValueKind != JsonValueKind.Object)
                return "a role report body is a JSON object";
            foreach (var property in json.RootElement.EnumerateObject())
            {
                // Numbers keep their spelling, so 1.50 is stored as "1.50" and true as "true".
                // Null, arrays and nested objects throw into the catch below and become an error
                // text; fields added before that are dropped with the request.
                fields[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString()!,
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => property.Value.GetRawText(),
                    _ => throw new JsonException($"{property.Name} must be a string, a number or a boolean"),
                };
            }
            return null;
        }
        catch (JsonException e)
        {
            return "a role report body is a JSON object: " + e.Message;
        }
    }

    /// <summary>
    /// Accepts letters and decimal digits of any script, not just ASCII.
    /// </summary>
    [GeneratedRegex(@"^[\p{L}\p{Nd}._-]{1,32}$")]
    private static partial Regex UserName();

    [GeneratedRegex("^[0-9]{1,9}$")]
    private static partial Regex ChannelId();
}
