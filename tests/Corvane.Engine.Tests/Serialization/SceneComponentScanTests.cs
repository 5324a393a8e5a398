/*
 * Tests the scan that turns [SceneComponent] attributes into a map from a scene name to a factory
 * and an optional settings reader. The nested classes at the end are its input: valid ones, an
 * excluded one, an unmarked one and the misuses. Each test passes chosen types to Unmarked or
 * Read, so a faulty class cannot upset the other cases. The last test goes through
 * ComponentRegistry instead, to cover components the engine brings itself.
 */
using System.Text.Json;
using Corvane.Engine.Serialization;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Serialization;

public sealed class SceneComponentScanTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_concrete_component_with_neither_attribute_is_reported_and_nothing_else()
    {
        // One type for each outcome: named, excluded, unmarked, abstract and not a component. Only
        // Forgotten is a concrete component with neither attribute.
        Type[] types = [typeof(Labelled), typeof(Excluded), typeof(Forgotten), typeof(AbstractBase), typeof(ProbeReaders)];

        Assert.Equal([typeof(Forgotten)], SceneComponentScan.Unmarked(types));
    }

    [Fact]
    public void Named_classes_are_made_under_their_name_and_read_by_their_reader_also_one_taking_a_base()
    {
        // Forgotten is passed in as well but yields no key: Read skips an unmarked class without
        // failing, and reporting it is left to Unmarked.
        var scanned = SceneComponentScan.Read([typeof(Labelled), typeof(ReadAsComponent), typeof(Plain), typeof(Forgotten)]);

        Assert.Equal(["Label", "Plain", "ReadAsBase"], scanned.Keys.Order(StringComparer.Ordinal));
        var label = (Labelled)scanned["Label"].Factory();
        scanned["Label"].ReadSettings!(label, Settings("""{ "type": "Label", "text": "你好" }"""));
        Assert.Equal("你好", label.Text);
        // ReadAny takes a Component, not a ReadAsComponent, so this covers a reader declared for a
        // base class. The name it sets shows that it ran on this instance.
        var probe = (ReadAsComponent)scanned["ReadAsBase"].Factory();
        scanned["ReadAsBase"].ReadSettings!(probe, Settings("""{ "type": "ReadAsBase" }"""));
        Assert.Equal("ReadAsBase", probe.Name);
        // Plain names no reader, so its entry holds null and a caller must check before invoking
        // it.
        Assert.Null(scanned["Plain"].ReadSettings);
    }

    /// <summary>
    /// Each row holds the types to scan and a part of the expected message. The faulty class must
    /// stand last, because the test builds the message's start from types[^1]. In the final row
    /// Labelled takes the name "Label" first, which puts SameName at fault.
    /// </summary>
    public static TheoryData<Type[], string> Misuses => new()
    {
        { [typeof(BothAttributes)], "it is also marked [NotSceneComponent]" },
        { [typeof(AbstractNamed)], "only a concrete, non-generic component class can be named" },
        { [typeof(NotAComponent)], "only a concrete, non-generic component class can be named" },
        { [typeof(NoDefaultConstructor)], "it has no public constructor without parameters" },
        { [typeof(EmptyName)], "the name is empty" },
        { [typeof(MissingReader)], "the reader ProbeReaders.Nowhere must be one static method" },
        { [typeof(WrongReaderShape)], "the reader ProbeReaders.WrongShape must be one static method" },
        { [typeof(ReaderForAnotherType)], "the reader ProbeReaders.ReadLabel must be one static method" },
        { [typeof(OverloadedReader)], "the reader ProbeReaders.Twice must be one static method" },
        { [typeof(Labelled), typeof(SameName)], "the name \"Label\" is already taken by " + typeof(Labelled).FullName },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void A_misused_attribute_fails_the_scan_naming_the_class_and_the_fault(Type[] types, string fault)
    {
        var error = Assert.Throws<InvalidOperationException>(() => SceneComponentScan.Read(types));

        Assert.StartsWith($"[SceneComponent] on {types[^1].FullName}: ", error.Message);
        Assert.Contains(fault, error.Message);
    }

    [Fact]
    public void The_engines_own_components_are_known_without_registration()
    {
        var text = ComponentRegistry.Create("Text", Settings("""{ "type": "Text", "text": "加载中" }"""));

        // IsType demands the exact type, and the value shows that the component's settings were
        // read as well.
        Assert.Equal("加载中", Assert.IsType<UI.Text>(text).Value);
    }

    /// <summary>
    /// The document is not disposed here because the returned element reads from its memory and
    /// would throw once it was gone.
    /// </summary>
    private static JsonElement Settings(string json) => JsonDocument.Parse(json).RootElement;

    [SceneComponent("Label", typeof(ProbeReaders), nameof(ProbeReaders.ReadLabel))]
    private sealed class Labelled : Component
    {
        public string Text { get; set; } = "";
    }

    [SceneComponent("ReadAsBase", typeof(ProbeReaders), nameof(ProbeReaders.ReadAny))]
    private sealed class ReadAsComponent : Component;

    [SceneComponent("Plain")]
    private sealed class Plain : Component;

    [NotSceneComponent("made in code only")]
    private sealed class Excluded : Component;

    private sealed class Forgotten : Component;

    private abstract class AbstractBase : Component;

    /// <summary>
    /// A reader is accepted when it is static, the only method of its name, and takes the component
    /// or a base of it followed by the settings element. Some of these break one of those rules for
    /// the misuse cases.
    /// </summary>
    private static class ProbeReaders
    {
        internal static void ReadLabel(Labelled label, JsonElement e) => label.Text = e.GetProperty("text").GetString()!;

        internal static void ReadAny(Component component, JsonElement e) => component.Name = e.GetProperty("type").GetString()!;

        /// <summary>
        /// Lacks the settings parameter.
        /// </summary>
        internal static void WrongShape(Labelled label) => label.Text = "";

        /// <summary>
        /// The overload taking a Component would suit OverloadedReader by itself, but the scan
        /// still refuses it, since the name no longer picks out a single method.
        /// </summary>
        internal static void Twice(Plain plain, JsonElement e) => plain.Name = e.ToString();

        internal static void Twice(Component component, JsonElement e) => component.Name = e.ToString();
    }

    // The misuses, one per class.
    [SceneComponent("Both")]
    [NotSceneComponent("contradiction")]
    private sealed class BothAttributes : Component;

    [SceneComponent("Abstract")]
    private abstract class AbstractNamed : Component;

    [SceneComponent("NotAComponent")]
    private sealed class NotAComponent;

    /// <summary>
    /// Declaring a primary constructor with a parameter removes the implicit parameterless one, so
    /// a factory has nothing to call.
    /// </summary>
    [SceneComponent("NoDefault")]
    private sealed class NoDefaultConstructor(int size) : Component
    {
        public int Size => size;
    }

    /// <summary>
    /// A single space, which shows that a blank name counts as empty too.
    /// </summary>
    [SceneComponent(" ")]
    private sealed class EmptyName : Component;

    [SceneComponent("Missing", typeof(ProbeReaders), "Nowhere")]
    private sealed class MissingReader : Component;

    [SceneComponent("WrongShape", typeof(ProbeReaders), nameof(ProbeReaders.WrongShape))]
    private sealed class WrongReaderShape : Component;

    /// <summary>
    /// ReadLabel has the right shape but takes a Labelled, which is neither this class nor a base
    /// of it.
    /// </summary>
    [SceneComponent("Other", typeof(ProbeReaders), nameof(ProbeReaders.ReadLabel))]
    private sealed class ReaderForAnotherType : Component;

    [SceneComponent("Twice", typeof(ProbeReaders), nameof(ProbeReaders.Twice))]
    private sealed class OverloadedReader : Component;

    [SceneComponent("Label")]
    private sealed class SameName : Component;
}
