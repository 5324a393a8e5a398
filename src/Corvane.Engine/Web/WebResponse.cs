namespace Corvane.Engine.Web;

/// <summary>What a fetch produced, handed from the worker to the main thread in one piece.</summary>
internal readonly record struct WebResponse(long Code, byte[] Data, string? Error, bool IsNetworkError, bool IsHttpError)
{
    public const long Ok = 200;
    public const long NotFound = 404;

    public static WebResponse Success(long code, byte[] data) => new(code, data, null, false, false);

    public static WebResponse HttpFailure(long code, byte[] data, string error) => new(code, data, error, false, true);

    public static WebResponse NetworkFailure(string error) => new(0, [], error, true, false);

    public static WebResponse Missing(string what) => HttpFailure(NotFound, [], "HTTP/1.1 404 Not Found: " + what);
}
