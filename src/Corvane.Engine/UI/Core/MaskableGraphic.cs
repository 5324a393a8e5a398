namespace Corvane.Engine.UI;

/// <summary>A graphic that masks above it clip (rect masks) or stencil (masks); switch <see cref="Maskable"/> off to escape them.</summary>
public abstract class MaskableGraphic : Graphic
{
    private bool _maskable = true;

    public bool Maskable
    {
        get => _maskable;
        set
        {
            if (_maskable == value)
                return;
            _maskable = value;
            MarkCanvasStructure();
        }
    }
}
