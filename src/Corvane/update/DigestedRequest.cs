using Corvane.Engine.Formats;
using Corvane.Engine.Web;

namespace Corvane;

/// <summary>
/// A download whose body is hashed on a worker the moment it arrives, so files that finished while earlier
/// ones were still on their way are already hashed when their turn comes.
/// </summary>
internal sealed class DigestedRequest : WebRequest
{
    public DigestedRequest(string url)
        : base(url)
    {
        Digest = Fetched.ContinueWith(
            fetched => fetched.Result is { } body ? ContentDigest.Md5(body) : null,
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>The lower-case hexadecimal MD5 of the body, on a worker; null when the request failed.</summary>
    public Task<string?> Digest { get; }
}
