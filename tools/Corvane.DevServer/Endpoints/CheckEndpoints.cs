/*
 * Answers the check request by merging three sources: the settings file, the game settings inside
 * the content build, and the address the request arrived on. Answer validates the query, then the
 * device, then reads the build's game settings, and only after that composes the line, so the
 * first failing step decides the status: 400, 404 or 500.
 */
using System.Text.RegularExpressions;
using Corvane.DevServer.Content;
using Corvane.DevServer.Settings;
using Corvane.Engine.Formats;

namespace Corvane.DevServer.Endpoints;

/// <summary>
/// The check endpoint: GET /check?game=…&amp;bundle=…&amp;node=…&amp;device=… answers one <see cref="CheckAnswer"/>
/// line, all eight fields written. A build that carries its game's settings names the game's package id.
/// </summary>
internal static partial class CheckEndpoints
{
    public const string Path = "/check";

    private static readonly string[] QueryKeys = ["game", "bundle", "node", "device"];

    public static IEndpointRouteBuilder MapCheckEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapGet(Path, Answer);
        return routes;
    }

    private static IResult Answer(HttpContext context, SettingsStore settings, ContentLayout layout, DevServerOptions options)
    {
        var query = context.Request.Query;
        foreach (var key in QueryKeys)
        {
            // A missing key has a count of 0 and a repeated one a count of 2 or more, so both are
            // refused along with malformed text.
            var values = query[key];
            if (values.Count != 1 || !QueryValue().IsMatch(values[0] ?? ""))
                return Results.Text($"missing or bad query value: {key}", statusCode: StatusCodes.Status400BadRequest);
        }
        var device = query["device"][0]!;
        if (!Devices.IsKnown(device))
            return Results.Text(Devices.UnknownText, statusCode: StatusCodes.Status404NotFound);

        GameSettings? game;
        try
        {
            // Read before the configured line is considered, so unreadable game settings give a
            // 500 even when that line would replace the whole answer.
            game = layout.GameSettingsFor(device);
        }
        catch (GameSettingsException e)
        {
            return Results.Text("the content build's game settings do not read: " + e.Message, statusCode: StatusCodes.Status500InternalServerError);
        }

        var check = settings.Current.Settings.Check;
        // A configured line goes out as it stands. Otherwise the package name comes from the
        // settings, then the build, then the caller's own bundle value.
        var line = check.Line ?? new CheckAnswer(
            check.PackageName ?? game?.PackageId ?? query["bundle"][0]!,
            check.StoreCheckVersion,
            check.Abp,
            check.CenterUrl,
            check.NoticeUrl,
            ServerAddress.WebUrl(options, check, ServerAddress.BaseUrl(context), device),
            check.ConfigMd5 ?? layout.NewestConfigMd5(device),
            CheckFields.ForDevice(check.ConfigUrl ?? ServerAddress.ConfigUrl(context, device), device)).Format();
        context.Response.Headers.CacheControl = "no-cache";
        return Results.Text(line, "text/plain; charset=utf-8");
    }

    // Letters, digits, '.', '_' and '-' cover game numbers, package identifiers, node and device names.
    [GeneratedRegex("^[A-Za-z0-9._-]{1,128}$")]
    private static partial Regex QueryValue();
}
