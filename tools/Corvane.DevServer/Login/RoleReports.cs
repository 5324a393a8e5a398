using System.Collections.Concurrent;

namespace Corvane.DevServer.Login;

/// <summary>The latest role reports, kept in memory for tests and for a look by hand; older ones are dropped.</summary>
internal sealed class RoleReports
{
    public const int Kept = 256;

    private readonly ConcurrentQueue<RoleReport> _reports = new();

    public void Add(RoleReport report)
    {
        _reports.Enqueue(report);
        while (_reports.Count > Kept)
            _reports.TryDequeue(out _);
    }

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<RoleReport> Snapshot() => [.. _reports];
}

/// <summary>One report: the role fields as the client sent them (all text).</summary>
internal sealed record RoleReport(IReadOnlyDictionary<string, string> Fields, DateTimeOffset Received);
