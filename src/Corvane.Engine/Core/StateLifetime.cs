namespace Corvane.Engine;

/// <summary>How long a piece of process-wide state lives, which decides the reset that puts it back.</summary>
public enum StateLifetime
{
    /// <summary>Lives as long as the process: kept across the host's restart, put back only for a fresh start (a test).</summary>
    Process,

    /// <summary>Lives for one run of the host: the host's restart puts it back.</summary>
    Run,
}
