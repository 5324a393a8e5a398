using Corvane.Engine.EventSystems;
using Corvane.Scripting;

namespace Corvane.Runtimes.RecyclingList;

/// <summary>
/// One cell of a <see cref="RecyclingScroller"/>. The list places it for an entry, and recycles it when it
/// leaves the view; cells are reused only for templates of the same <see cref="CellIdentifier"/>.
/// </summary>
public abstract class RecyclingCell : UIBehaviour
{
    /// <summary>Which template the cell was made from; set in the template.</summary>
    [ScriptIgnore]
    public string CellIdentifier { get; set; } = "";

    /// <summary>The entry the cell shows, 0-based; -1 while recycled.</summary>
    [ScriptIgnore]
    public int DataIndex { get; internal set; } = -1;

    /// <summary>The cell's place in the list, 0-based; equals <see cref="DataIndex"/> unless the list loops.</summary>
    [ScriptIgnore]
    public int CellIndex { get; internal set; } = -1;

    /// <summary>Called on the main thread after the list placed the cell and when the list refreshes its cells.</summary>
    [ScriptIgnore]
    public virtual void RefreshCellView()
    {
    }
}
