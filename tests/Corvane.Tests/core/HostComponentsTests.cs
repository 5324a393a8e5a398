/*
 * Guards the names by which scene and template files refer to component classes. Reflection over
 * three assemblies collects the classes carrying SceneComponentAttribute, and the tests compare
 * them with the live registry and with a fixed list of names. A separate scan reports components
 * that carry neither a name nor an explicit exclusion. The constructor registers the host's
 * components before each test, which the registry check depends on.
 */
using System.Reflection;
using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.Serialization;
using Corvane.Engine.Testing;
using Corvane.Runtimes.ChannelSdk;

namespace Corvane.Tests.Core;

public sealed class HostComponentsTests : IDisposable
{
    /// <summary>
    /// One known type stands for each assembly: engine, runtimes and host. Components in another
    /// assembly go unchecked until a type from it is added here.
    /// </summary>
    private static readonly Assembly[] s_assemblies =
        [typeof(Component).Assembly, typeof(ChannelSdk).Assembly, typeof(HostComponents).Assembly];

    private readonly TestHost _host = new();

    /// <summary>
    /// Runs once per test within one process, so Register has to tolerate repeated calls.
    /// </summary>
    public HostComponentsTests() => HostComponents.Register();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_concrete_component_of_the_engine_the_runtimes_and_the_host_is_named_for_scene_files_or_marked_not_for_them()
    {
        var unmarked = SceneComponentScan.Unmarked(s_assemblies.SelectMany(a => a.GetTypes()));

        Assert.True(unmarked.Count == 0,
            "scene and template files cannot name these components: give each [SceneComponent(\"Name\")], " +
            "or [NotSceneComponent(\"reason\")] when files must not hold it:\n  " + string.Join("\n  ", unmarked.Select(t => t.FullName)));
    }

    [Fact]
    public void After_the_hosts_registration_each_named_class_is_what_files_get_under_its_name()
    {
        foreach (var (type, name) in NamedClasses())
        {
            // The settings hold nothing but the type, for example {"type":"Image"}, so a named
            // component must be creatable with no further settings.
            var settings = JsonDocument.Parse(JsonSerializer.Serialize(new { type = name })).RootElement;
            Assert.True(ComponentRegistry.IsRegistered(name), $"\"{name}\" ({type.FullName}) is not registered");
            Assert.Equal(type, ComponentRegistry.Create(name, settings).GetType());
        }
    }

    [Fact]
    public void Files_name_exactly_the_component_types_they_always_have()
    {
        // Kept in ordinal order because the comparison sorts that way: "ScrollRect" precedes
        // "Scrollbar" since 'R' sorts before 'b'. A new, renamed or removed name fails the test
        // until this list follows, and two classes sharing a name fail it too.
        string[] names =
        [
            "AlphaGradient", "AnimationClipTriggerListener", "Animator", "BoneFollower", "BoxCollider2D", "Button",
            "Camera", "Canvas", "CanvasGroup", "CanvasReceiver", "CanvasRenderer", "CanvasScaler", "CanvasTransition",
            "CapsuleCollider2D", "CellView", "CharacterController2D", "ChatInputField", "ChatText", "CircleCollider2D",
            "ColorGradient", "ContentSizeFitter", "EdgeCollider2D", "EventSystem", "FrameChatText", "GlobalGenerator",
            "GradientMask", "GraphicRaycaster", "Grid", "GridLayoutGroup", "GuiderImage", "HorizontalLayoutGroup",
            "Image", "InputField", "LayoutElement", "LuaBehaviour", "Mask", "MaskExtension", "MeshFilter",
            "MeshRenderer", "NonDrawingGraphic", "ParticleController", "ParticleSystem", "ParticleSystemRenderer",
            "PolygonBoundImage", "PolygonCollider2D", "RawImage", "RectMask2D", "RectTransform", "RecyclingScroller",
            "Rigidbody2D", "SceneFixer", "SceneText", "SceneTracker", "ScrollController", "ScrollRect", "Scrollbar",
            "SkeletonAnimation", "SkeletonRenderSeparator", "SlicedImage", "Slider", "Slope", "SpineController",
            "SpriteRenderer", "StandaloneInputModule", "Text", "TextMesh", "TextSpacing", "TileLayer",
            "TileLayerRenderer", "TileMap", "TileMapController", "TileMapRoot", "Toggle", "ToggleGroup",
            "UIRendererCtrl", "Underline", "VerticalLayoutGroup",
        ];

        Assert.Equal(names, NamedClasses().Select(c => c.Name).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Inheritance is switched off so that a subclass without its own attribute is not listed under
    /// its base class's name.
    /// </summary>
    private static IEnumerable<(Type Type, string Name)> NamedClasses()
        => from assembly in s_assemblies
           from type in assembly.GetTypes()
           let named = type.GetCustomAttribute<SceneComponentAttribute>(inherit: false)
           where named is not null
           select (type, named.TypeName);
}
