/*
 * Serves a configuration package by turning the device and MD5 from the URL into a file name in
 * that device's config folder, then letting SafePath decide whether the file may be sent.
 */
using Corvane.DevServer.Content;
using Corvane.Engine.Formats;

namespace Corvane.DevServer.Endpoints;

/// <summary>Configuration packages: GET /config/{device}/{md5} answers the zip named by that MD5.</summary>
internal static class ConfigEndpoints
{
    public const string Prefix = "/config";

    public static IEndpointRouteBuilder MapConfigEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapGet(Prefix + "/{device}/{md5}", Serve);
        return routes;
    }

    private static IResult Serve(string device, string md5, ContentLayout layout)
    {
        if (!Devices.IsKnown(device))
            return Results.Text(Devices.UnknownText, statusCode: StatusCodes.Status404NotFound);
        // Must come before the value becomes part of a file name, because this path is combined
        // without SafePath.TryResolve.
        if (!ContentDigest.IsMd5(md5))
            return ContentEndpoints.Refused();
        var package = Path.Combine(layout.ConfigFolder(device), ConfigPackageName.FileName(md5));
        return SafePath.IsServableFile(layout.Root, package) ? Results.File(package, "application/zip") : ContentEndpoints.NotFound();
    }
}
