using Corvane.Engine;
using Corvane.Engine.Rendering;

namespace Corvane;

/// <summary>The UI camera (the object tagged "GuiCamera"), looked up again while there is none or it was destroyed.</summary>
internal sealed class GuiCameraCache
{
    private const string Tag = "GuiCamera";

    private Camera? _camera;

    public Camera? Get()
    {
        if (_camera is { IsAlive: true } camera)
            return camera;
        // A scene that never declared the tag has no object carrying it.
        _camera = TagRegistry.IsRegistered(Tag) ? GameObject.FindWithTag(Tag)?.GetComponent<Camera>() : null;
        return _camera;
    }

    public void Reset() => _camera = null;
}
