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
        _camera = GameObject.FindWithTag(Tag)?.GetComponent<Camera>();
        return _camera;
    }

    public void Reset() => _camera = null;
}
