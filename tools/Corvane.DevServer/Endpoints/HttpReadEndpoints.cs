namespace Corvane.DevServer.Endpoints;

/// <summary>
/// What scripts read over HTTP: GET /http/&lt;anything&gt;?… answers JSON echoing the path, the raw query
/// and its values, so a client can check what arrived.
/// </summary>
internal static class HttpReadEndpoints
{
    public const string Prefix = "/http";

    public static IEndpointRouteBuilder MapHttpReadEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapGet(Prefix + "/{**rest}", Echo);
        return routes;
    }

    private static IResult Echo(HttpContext context)
    {
        var request = context.Request;
        var args = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, values) in request.Query)
            args[key] = values.ToString();
        context.Response.Headers.CacheControl = "no-cache";
        return Results.Json(new { path = request.Path.Value, query = request.QueryString.Value ?? "", args });
    }
}
