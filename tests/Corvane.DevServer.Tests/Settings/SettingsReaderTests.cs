/*
 * Checks which settings files SettingsReader.Read accepts and which it refuses. Each test writes
 * JSON to a file in its own temporary folder and reads it back. A good file must give exactly the
 * expected values, and a bad one must throw a SettingsException whose message starts with the path
 * and names the problem.
 */
using Corvane.DevServer.Settings;

namespace Corvane.DevServer.Tests.Settings;

public sealed class SettingsReaderTests : IDisposable
{
    /// <summary>
    /// Creates the folder at once, but the file exists only after a test writes it. Dispose
    /// therefore removes the whole folder.
    /// </summary>
    private readonly string _file = Path.Combine(Directory.CreateTempSubdirectory("corvane-settings-").FullName, "devserver.json");

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_file)!, recursive: true);

    /// <summary>
    /// Besides the comment and the capital in "Check", the list of faults and the outer object both
    /// end in a trailing comma.
    /// </summary>
    [Fact]
    public void A_full_file_reads_with_comments_and_any_letter_case()
    {
        File.WriteAllText(_file, """
            {
              // the check answer
              "Check": { "packageName": "demo", "abp": 3, "webUrl": "http://cdn.test/{device}/" },
              "faults": [ { "route": "/check", "delayMs": 10, "corrupt": "flip", "firstRequests": 2 }, ],
            }
            """);

        var settings = SettingsReader.Read(_file);

        // Compared by value with a new object, so properties the file leaves out must hold their
        // defaults.
        Assert.Equal(new CheckSettings { PackageName = "demo", Abp = 3, WebUrl = "http://cdn.test/{device}/" }, settings.Check);
        Assert.Equal([new FaultRule { Route = "/check", DelayMs = 10, Corrupt = BodyCorruption.Flip, FirstRequests = 2 }], settings.Faults);
    }

    /// <summary>
    /// Misspelt keys and numbers in quotes are errors, not ignored. Check values may hold no comma
    /// or line break, as the check answer is itself one comma-separated line. A fault rule needs a
    /// route and at least one effect, and drop and corrupt exclude each other.
    /// </summary>
    [Theory]
    [InlineData("""{ "check": """, "")]
    [InlineData("""[]""", "")]
    [InlineData("""{ "chek": {} }""", "chek")]
    [InlineData("""{ "check": { "abp": "7" } }""", "abp")]
    [InlineData("""{ "check": { "centerUrl": "http://a.test/,b" } }""", "check.centerUrl")]
    [InlineData("""{ "check": { "line": "a,b\nc" } }""", "check.line")]
    [InlineData("""{ "check": { "webUrl": "cdn/Android/" } }""", "check.webUrl")]
    [InlineData("""{ "check": { "configUrl": "ftp://config.test/" } }""", "check.configUrl")]
    [InlineData("""{ "faults": [ { "delayMs": 5 } ] }""", "route")]
    [InlineData("""{ "faults": [ null ] }""", "fault rule")]
    [InlineData("""{ "faults": [ { "route": "/x", "delayMs": -1 } ] }""", "delayMs")]
    [InlineData("""{ "faults": [ { "route": "/x", "status": 200 } ] }""", "status")]
    [InlineData("""{ "faults": [ { "route": "/x", "drop": true, "corrupt": "flip" } ] }""", "exclude")]
    [InlineData("""{ "faults": [ { "route": "/x", "corrupt": "shuffle" } ] }""", "corrupt")]
    [InlineData("""{ "faults": [ { "route": "/x", "status": 503, "firstRequests": 0 } ] }""", "firstRequests")]
    [InlineData("""{ "faults": [ { "route": "/x" } ] }""", "injects nothing")]
    public void A_file_that_makes_no_sense_is_refused_naming_the_file_and_the_problem(string json, string problem)
    {
        File.WriteAllText(_file, json);

        var error = Assert.Throws<SettingsException>(() => SettingsReader.Read(_file));

        Assert.StartsWith(_file + ": ", error.Message);
        Assert.Contains(problem, error.Message, StringComparison.OrdinalIgnoreCase);
    }
}
