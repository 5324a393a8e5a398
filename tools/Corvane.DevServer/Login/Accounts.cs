using System.Collections.Concurrent;

namespace Corvane.DevServer.Login;

/// <summary>The users that logged in since the server started: one stable user id per user name.</summary>
internal sealed class Accounts
{
    private const long FirstUid = 10001;

    private readonly ConcurrentDictionary<string, string> _uids = new(StringComparer.Ordinal);
    private long _next = FirstUid - 1;

    public string UidOf(string name) => _uids.GetOrAdd(name, _ => Interlocked.Increment(ref _next).ToString(System.Globalization.CultureInfo.InvariantCulture));
}
