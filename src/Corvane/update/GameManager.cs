namespace Corvane;

public sealed partial class GameManager : Manager
{
}
