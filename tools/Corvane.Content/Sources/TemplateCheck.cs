using System.Text;
using Corvane.Engine;
using Corvane.Engine.Assets.Kinds;
using Corvane.Engine.Scenes;
using Corvane.Engine.Serialization;

namespace Corvane.Content.Sources;

/// <summary>
/// Builds every template with the engine's own decoder, so a template a player could not build (a component
/// type nobody registers, a setting of the wrong type) stops the build instead of showing a blank panel.
/// </summary>
internal static class TemplateCheck
{
    /// <summary>
    /// The host's and its runtimes' own component types. The builder never loads the host, so it accepts these names with a
    /// stand-in; a test keeps the list equal to what the host registers.
    /// </summary>
    internal static readonly string[] HostComponentNames =
    [
        "GlobalGenerator", "LuaBehaviour", "CanvasReceiver", "AnimationClipTriggerListener", "GuiderImage",
        "SceneText", "SceneTracker", "SceneFixer", "ParticleController", "MaskExtension", "GradientMask",
        "PolygonBoundImage", "NonDrawingGraphic", "Slope", "TextSpacing", "UIRendererCtrl", "CanvasTransition",
        "ColorGradient", "AlphaGradient",
        "Grid", "TileMap", "TileLayer", "TileLayerRenderer", "TileMapRoot", "TileMapController",
        "ChatText", "FrameChatText", "ChatInputField", "Underline",
        "SpineController", "SkeletonAnimation", "SkeletonRenderSeparator", "BoneFollower",
        "RecyclingScroller", "ScrollController", "CellView",
    ];

    private static readonly Lazy<bool> s_registered = new(RegisterComponents);

    /// <exception cref="BuildException">The template cannot be built; the reason names the object path and the setting.</exception>
    public static void Check(string file, string assetName, byte[] bytes)
    {
        _ = s_registered.Value;
        try
        {
            TemplateDecoder.Check(assetName, Encoding.UTF8.GetString(bytes));
        }
        catch (SceneFormatException e)
        {
            throw new BuildException(file, e.Reason, e);
        }
    }

    private static bool RegisterComponents()
    {
        foreach (var name in HostComponentNames)
            ComponentRegistry.Register(name, static () => new HostStandIn());
        return true;
    }

    private sealed class HostStandIn : Component;
}
