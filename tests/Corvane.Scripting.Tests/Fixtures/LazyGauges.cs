namespace Corvane.Scripting.Tests.Fixtures;

/// <summary>Registered only once a script first names one of the lazy gauges.</summary>
[ScriptClass("Test", Order = 5, Lazy = true)]
public class LazyGauge
{
    public int Level { get; set; }

    public string Kind() => "gauge";
}

[ScriptClass("Test", Order = 5, Lazy = true)]
public sealed class LazyDial : LazyGauge
{
    public LazyDial(int level) => Level = level;

    public int Twice() => Level * 2;

    public static LazyDial Make(int level) => new(level);
}
