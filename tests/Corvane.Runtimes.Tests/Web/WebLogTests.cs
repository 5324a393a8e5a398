/*
 * Pins two properties of the web log: tokens in URLs are masked, and the level decides which lines
 * reach the host's log. Redaction is a plain string function, while the level test reads back what
 * a test host captured.
 */
using Corvane.Engine;
using Corvane.Engine.Testing;
using Corvane.Runtimes.Web;

namespace Corvane.Runtimes.Tests.Web;

public sealed class WebLogTests
{
    /// <summary>
    /// The name matches in any letter case but needs `?` or `&amp;` directly before it, so
    /// `xjwt=keep` stays; a value ends at `&amp;` or a space.
    /// </summary>
    [Theory]
    [InlineData("ws://h:1/ws?jwt=abc.def", "ws://h:1/ws?jwt=***")]
    [InlineData("ws://h/ws?a=1&jwt=abc&b=2", "ws://h/ws?a=1&jwt=***&b=2")]
    [InlineData("GET http://h/x?JWT=abc failed: refused", "GET http://h/x?JWT=*** failed: refused")]
    [InlineData("two: ?jwt=a and &jwt=b", "two: ?jwt=*** and &jwt=***")]
    [InlineData("no token at all", "no token at all")]
    [InlineData("ws://h/ws?xjwt=keep", "ws://h/ws?xjwt=keep")]
    public void Redact_hides_every_jwt_value(string text, string expected) =>
        Assert.Equal(expected, WebLog.Redact(text));

    [Theory]
    [InlineData(WebLogLevel.Off, new string[0])]
    [InlineData(WebLogLevel.Error, new[] { "[Web] e" })]
    [InlineData(WebLogLevel.Warning, new[] { "[Web] e", "[Web] w" })]
    [InlineData(WebLogLevel.Info, new[] { "[Web] e", "[Web] w", "[Web] i" })]
    public void The_level_lets_through_its_own_and_more_severe_lines(WebLogLevel level, string[] expected)
    {
        using var host = new TestHost();
        WebLog.Level = level;

        WebLog.Error("e");
        WebLog.Warning("w");
        WebLog.Info("i");

        Assert.Equal(expected, host.Logs);
        // The range keeps as many severities as lines were expected: two lines at `Warning` leave
        // `Error` and `Warning`.
        Assert.Equal(new[] { LogLevel.Error, LogLevel.Warning, LogLevel.Info }[..expected.Length], host.LogEntries.Select(e => e.Level));
    }
}
