using Corvane.Engine.Rendering;
using Corvane.Engine.Serialization;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>Makes the engine's and the host's components known to scene and template files.</summary>
public static class HostComponents
{
    public static void Register()
    {
        RenderingComponents.Register();
        UiComponents.Register();
        ComponentRegistry.Register(nameof(GlobalGenerator), static () => new GlobalGenerator());
        ComponentRegistry.Register(nameof(LuaBehaviour), static () => new LuaBehaviour());
        ComponentRegistry.Register(nameof(CanvasReceiver), static () => new CanvasReceiver());
        ComponentRegistry.Register(nameof(AnimationClipTriggerListener), static () => new AnimationClipTriggerListener());
        ComponentRegistry.Register(nameof(GuiderImage), static () => new GuiderImage());
        ComponentRegistry.Register(nameof(SceneText), static () => new SceneText());
        ComponentRegistry.Register(nameof(SceneTracker), static () => new SceneTracker());
        ComponentRegistry.Register(nameof(SceneFixer), static () => new SceneFixer());
        ComponentRegistry.Register(nameof(ParticleController), static () => new ParticleController());
    }
}
