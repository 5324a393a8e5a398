/*
 * Severity carried with each log line, selecting its prefix and console stream.
 */
namespace Corvane.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
