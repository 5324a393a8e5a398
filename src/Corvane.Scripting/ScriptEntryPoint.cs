namespace Corvane.Scripting;

/// <summary>
/// A script function the host calls, declared once: callers look it up through <see cref="Name"/> (or its
/// table and function parts) and the scripting reference lists it with its arguments and moment.
/// </summary>
/// <param name="Name">The dotted name looked up from the global table ("Main", "Game.OnInitOK"), or, with an
/// <paramref name="Owner"/>, the field read from that table ("Awake").</param>
/// <param name="Parameters">The arguments as the reference shows them: "x: number, y: number"; empty for none.</param>
/// <param name="When">When the host calls it, and what it expects of it.</param>
/// <param name="Owner">For a function of a table the host binds (a panel's table), what that table is; null for a global lookup.</param>
public sealed record ScriptEntryPoint(string Name, string Parameters, string When, string? Owner = null)
{
    /// <summary>The table part of <see cref="Name"/> ("Game" of "Game.OnInitOK"); empty for a global function.</summary>
    public string TableName => Name.LastIndexOf('.') is var dot and >= 0 ? Name[..dot] : "";

    /// <summary>The last part of <see cref="Name"/> ("OnInitOK" of "Game.OnInitOK").</summary>
    public string FunctionName => Name[(Name.LastIndexOf('.') + 1)..];

    /// <summary>How the reference shows the call: "Network.OnSocket(name: string, payload: string)".</summary>
    public string Signature => (Owner is null ? Name : "<" + Owner + ">." + Name) + "(" + Parameters + ")";
}
