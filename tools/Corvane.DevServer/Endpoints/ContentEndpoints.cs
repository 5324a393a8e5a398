/*
 * Serves a device's CDN folder, treating the files list apart from other files because its text is
 * rewritten for each request. Serve picks the route through the folder; every path it takes ends
 * in SafePath.IsServableFile, checked against the content root, before a file is read or sent.
 */
using System.Text.RegularExpressions;
using Corvane.DevServer.Content;
using Corvane.Engine.Formats;

namespace Corvane.DevServer.Endpoints;

/// <summary>
/// The content server: GET /{device}/{device}_files.txt (the "v" cache-breaker is ignored) and every
/// file of the CDN folder at its download name, also under a "v{N}/" prefix for clients that put the
/// resource version into the download base.
/// </summary>
internal static partial class ContentEndpoints
{
    public static IEndpointRouteBuilder MapContentEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/{device}/{**path}", Serve);
        return routes;
    }

    private static IResult Serve(HttpContext context, string device, string? path, ContentLayout layout)
    {
        if (!Devices.IsKnown(device))
            return Results.Text(Devices.UnknownText, statusCode: StatusCodes.Status404NotFound);
        if (string.IsNullOrEmpty(path))
            return NotFound();

        var cdn = layout.CdnFolder(device);
        // Compared before the general lookup, which would send the list as raw bytes without its
        // download base resolved.
        if (path == FilesListFormat.FileName(device))
            return ServeFilesList(context, layout, Path.Combine(cdn, path), device);

        if (!SafePath.TryResolve(cdn, path, out var file))
            return Refused();
        if (SafePath.IsServableFile(layout.Root, file))
            return Results.File(file, "application/octet-stream");

        // The literal path was tried first, so a real folder named like a version wins over the
        // prefix. For "v12/a/b.bin" the match is 4 characters long and "a/b.bin" is looked up
        // instead.
        var version = VersionPrefix().Match(path);
        if (version.Success && SafePath.TryResolve(cdn, path[version.Length..], out file) && SafePath.IsServableFile(layout.Root, file))
            return Results.File(file, "application/octet-stream");
        return NotFound();
    }

    private static IResult ServeFilesList(HttpContext context, ContentLayout layout, string file, string device)
    {
        if (!SafePath.IsServableFile(layout.Root, file))
            return NotFound();
        // The base is built from the connection's own address and port, so the list points back to
        // the server that answered.
        var text = FilesList.ResolveDownloadBase(File.ReadAllText(file), ServerAddress.ContentUrl(ServerAddress.BaseUrl(context), device));
        context.Response.Headers.CacheControl = "no-cache";
        return Results.Text(text, "text/plain; charset=utf-8");
    }

    internal static IResult NotFound() => Results.Text("not found", statusCode: StatusCodes.Status404NotFound);

    internal static IResult Refused() => Results.Text("refused path", statusCode: StatusCodes.Status400BadRequest);

    [GeneratedRegex("^v[0-9]+/")]
    private static partial Regex VersionPrefix();
}
