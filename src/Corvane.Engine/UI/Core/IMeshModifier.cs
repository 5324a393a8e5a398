using Corvane.Engine.EventSystems;

namespace Corvane.Engine.UI;

/// <summary>Changes a graphic's vertices after the graphic filled them, before they become its mesh.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vertices);
}

/// <summary>Checks whether a pointer at a screen point may hit the object (a shape finer than its rectangle).</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, Rendering.Camera? eventCamera);
}

/// <summary>A mesh effect on the same object as a graphic; the graphic rebuilds when it is switched on or off.</summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    private Graphic? _graphic;

    protected Graphic? Graphic => _graphic is { IsAlive: true } ? _graphic : _graphic = GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vertices);

    protected override void OnEnable() => Graphic?.SetVerticesDirty();

    protected override void OnDisable() => Graphic?.SetVerticesDirty();

    protected override Component Clone()
    {
        var copy = (BaseMeshEffect)base.Clone();
        copy._graphic = null;
        return copy;
    }
}
