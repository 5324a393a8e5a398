namespace Corvane;

public sealed partial class PanelManager : Manager
{
}
