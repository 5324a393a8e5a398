namespace Corvane.Runtimes.Web;

/// <summary>How much the web package writes to the engine log; each level includes the ones above it.</summary>
public enum WebLogLevel
{
    Off,
    Error,
    Warning,
    Info,
}
