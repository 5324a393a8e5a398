namespace Corvane.Engine.Text;

public enum HorizontalWrapMode
{
    /// <summary>Lines break to stay inside the width.</summary>
    Wrap,
    Overflow,
}
