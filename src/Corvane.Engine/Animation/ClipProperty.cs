namespace Corvane.Engine.Animation;

/// <summary>What a clip curve animates: a vector or colour value of the object's transform or graphic.</summary>
public enum ClipProperty
{
    LocalPosition,
    LocalEulerAngles,
    LocalScale,
    AnchoredPosition,
    SizeDelta,
    /// <summary>The colour of the UI graphic on the object, or else of its sprite renderer.</summary>
    Color,
    /// <summary>The alpha of the object's canvas group (channel x).</summary>
    GroupAlpha,
}
