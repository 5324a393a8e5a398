using System.Text.RegularExpressions;
using Corvane.DevServer.Settings;

namespace Corvane.DevServer.Faults;

/// <summary>The fault rules of one settings reading, matched against request paths.</summary>
internal sealed class FaultPlan(IReadOnlyList<FaultRule> rules)
{
    private readonly ActiveFault[] _faults = rules.Select(rule => new ActiveFault(rule)).ToArray();

    /// <summary>The first rule that matches and is not used up; the match counts as one of its uses.</summary>
    public FaultRule? Claim(string path)
    {
        foreach (var fault in _faults)
        {
            if (fault.Matches(path) && fault.TryUse())
                return fault.Rule;
        }
        return null;
    }

    private sealed class ActiveFault(FaultRule rule)
    {
        private readonly Regex _route = RouteGlob(rule.Route);
        private int _uses;

        public FaultRule Rule { get; } = rule;

        public bool Matches(string path) => _route.IsMatch(path);

        public bool TryUse() => Rule.FirstRequests is not { } limit || Interlocked.Increment(ref _uses) <= limit;

        private static Regex RouteGlob(string route)
        {
            var pattern = "^" + string.Join(".*", route.Split('*').Select(Regex.Escape)) + "$";
            return new Regex(pattern, RegexOptions.CultureInvariant | RegexOptions.Singleline);
        }
    }
}
