namespace Corvane.Engine;

/// <summary>Receives every line the log lets through. Called from any thread; implementations lock themselves.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}
