using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>Measures the size the object's content-size fitter would give its rectangle, without waiting for the layout pass.</summary>
[NotSceneComponent("LuaTools.GetContSizeImmediate adds it where it first measures")]
public sealed class ContentImmediate : Behaviour
{
    private RectTransform? m_RectTransform;
    private ContentSizeFitter? m_ContentSizeFitter;

    /// <summary>Rebuilds the layout now, then reads each axis as the fitter would: minimum size in its minimum mode, else preferred size.</summary>
    public Vector2 GetPreferredSize()
    {
        if (EngineObject.IsNullOrDead(m_RectTransform))
            m_RectTransform = Transform as RectTransform;
        if (EngineObject.IsNullOrDead(m_ContentSizeFitter))
            m_ContentSizeFitter = GetComponent<ContentSizeFitter>();
        if (m_RectTransform is null)
            return Vector2.Zero;
        LayoutRebuilder.ForceRebuildLayoutImmediate(m_RectTransform);
        return new Vector2(
            Measure(m_RectTransform, 0, m_ContentSizeFitter?.HorizontalFit),
            Measure(m_RectTransform, 1, m_ContentSizeFitter?.VerticalFit));
    }

    private static float Measure(RectTransform rect, int axis, ContentSizeFitter.FitMode? mode)
        => mode == ContentSizeFitter.FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
}
