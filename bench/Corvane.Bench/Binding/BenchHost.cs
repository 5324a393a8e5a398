using Corvane.Scripting;

namespace Corvane.Bench.Binding;

/// <summary>The object the measured calls work on.</summary>
[ScriptClass("Bench")]
public sealed class BenchTarget
{
    private readonly string _name = "target";

    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }

    public string GetName() => _name;
}

/// <summary>The host methods every runtime in the suite calls.</summary>
[ScriptClass("Bench")]
public static class BenchHost
{
    public static void SetLocalPosition(BenchTarget obj, float x, float y, float z)
    {
        obj.X = x;
        obj.Y = y;
        obj.Z = z;
    }
}
