/*
 * Scans each listed assembly for mutable static state that no reset covers, so that a static added
 * without registration fails a test instead of leaking from one run into another.
 */
using System.Reflection;
using Corvane.Engine.Testing;

namespace Corvane.Player.Tests;

/// <summary>Every assembly the player runs keeps its process-wide state where one reset can put it back.</summary>
public sealed class ProcessStateCoverageTests
{
    public static TheoryData<string> Assemblies =>
        ["Corvane.Engine", "Corvane.Engine.Raylib", "Corvane.Scripting", "Corvane.Runtimes", "Corvane", "corvane-player"];

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_mutable_static_is_registered_for_reset_or_marked_process_wide(string assembly)
    {
        // Assembly.Load takes the simple assembly name, so an entry in Assemblies must match the
        // built assembly's name.
        var unowned = StaticStateScan.Unowned(Assembly.Load(assembly));

        Assert.True(unowned.Count == 0,
            "statics no reset puts back: register their type with ProcessState in the assembly's state list, "
            + "or mark them [ProcessWide(reason)] if they are fixed data, scratch buffers or native handles:\n  "
            + string.Join("\n  ", unowned));
    }
}
