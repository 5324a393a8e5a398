namespace Corvane;

public sealed partial class NetworkManager : Manager
{
}
