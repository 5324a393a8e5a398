namespace Corvane;

/// <summary>Registration order of the script modules: the global module first, the host's own module later.</summary>
internal static class ScriptOrder
{
    public const int Global = 100;
    public const int DebugConsole = 150;
    public const int Tweening = 200;
    public const int Engine = 300;
    public const int UIEffects = 400;
    public const int Chat = 500;
    public const int Corvane = 600;
    public const int Skeleton = 700;
}
