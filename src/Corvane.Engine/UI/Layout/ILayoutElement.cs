namespace Corvane.Engine.UI;

/// <summary>Something that reports the sizes a layout should give its rectangle (negative: no opinion).</summary>
public interface ILayoutElement
{
    /// <summary>Widths are computed first, so heights may depend on them (wrapped text).</summary>
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    /// <summary>Among several elements on one object, the highest priority answering a property wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Sets rectangles: its own (a self controller) or its children's (a layout group).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>Controls the rectangles of its children.</summary>
public interface ILayoutGroup : ILayoutController;

/// <summary>Controls its own rectangle.</summary>
public interface ILayoutSelfController : ILayoutController;

/// <summary>Asks a parent layout group to leave this object out.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
