namespace Corvane;

public sealed partial class SoundManager : Manager
{
}
