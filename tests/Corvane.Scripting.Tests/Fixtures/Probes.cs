/*
 * Components and static functions for scripts to use: the probes give a base and a derived class
 * with a shared hit count, and Overloaded returns a different number per signature so the chosen
 * overload can be read from the result.
 */
using Corvane.Engine;

namespace Corvane.Scripting.Tests.Fixtures;

[ScriptClass("")]
public class Probe : Component
{
    public int Hits { get; set; }

    public void Hit() => Hits++;
}

[ScriptClass("")]
public sealed class SpecialProbe : Probe
{
    public string Kind => "special";
}

[ScriptClass("Test.Deep", Order = 2)]
public static class Tools
{
    public static double Sum(double a, double b) => a + b;

    public static int Overloaded(int a) => 1;

    public static int Overloaded(string s) => 2;

    public static int Overloaded(int a, string s) => 3;

    public static string Kind(object? value) => value?.GetType().Name ?? "null";
}
