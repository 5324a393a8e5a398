namespace Corvane;

public sealed partial class ResourceManager : Manager
{
}
