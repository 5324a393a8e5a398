namespace Corvane.Tests.Script.Binding;

/// <summary>
/// One bound function as scripts call it: <see cref="Valid"/> is a chunk with a call that fits (it may assert on
/// what comes back), <see cref="Unsuitable"/> the expression of a call that does not fit, and
/// <see cref="Outcome"/> what that call must do. Both run on a <see cref="ConformanceStage"/>.
/// </summary>
internal sealed record ConformanceCase(string Class, string Function, string Valid, string Unsuitable, CaseOutcome Outcome)
{
    public string Key => Class + "." + Function;

    /// <summary>The binding refuses the argument list with its message; nothing is logged and <paramref name="probe"/> reads the same after.</summary>
    public static ConformanceCase Refused(string cls, string function, string valid, string unsuitable, string? probe = null) =>
        new(cls, function, valid, unsuitable, new RefusedOutcome(probe));

    /// <summary>
    /// The host takes the call and answers with a neutral value: no script error, the results shown as
    /// comma-joined tostring values, and a new log line containing <paramref name="log"/> when given.
    /// </summary>
    public static ConformanceCase Neutral(string cls, string function, string valid, string unsuitable, string results, string? log = null) =>
        new(cls, function, valid, unsuitable, new NeutralOutcome(results, log));

    public override string ToString() => Key;
}

internal abstract record CaseOutcome;

/// <param name="Probe">A Lua expression over host state; null for the stage's default one.</param>
internal sealed record RefusedOutcome(string? Probe) : CaseOutcome;

internal sealed record NeutralOutcome(string Results, string? Log) : CaseOutcome;
