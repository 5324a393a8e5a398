using System.Security.Cryptography;
using Corvane.Engine.Web;

namespace Corvane;

/// <summary>
/// A download whose body is hashed on a worker the moment it arrives, so the asset update only compares
/// digests on the main thread, even for files that finished while earlier ones were still on their way.
/// </summary>
internal sealed class DigestedRequest(string url) : WebRequest(url)
{
    /// <summary>The lower-case hexadecimal MD5 of the body; null until the request succeeded.</summary>
    public Task<string>? Digest { get; private set; }

    protected override void OnCompleted()
    {
        if (IsNetworkError || IsHttpError)
            return;
        var data = Data;
        Digest = Task.Run(() => Convert.ToHexStringLower(MD5.HashData(data)));
    }
}
