/*
 * Pins down what CommandLine.Parse makes of an argument array: the option values, the defaults of
 * options left out, and the refusals. One overload returns just the options, the other also hands
 * out the attached flag. Refused arguments surface as DevServerOptionsException, and nothing here
 * starts a server or touches a folder.
 */
namespace Corvane.DevServer.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var options = CommandLine.Parse(["--content", "build", "--port", "8080", "--web-url", "http://cdn.test/", "--settings", "s.json"]);

        Assert.Equal(("build", 8080, "http://cdn.test/", "s.json"), (options.ContentDirectory, options.Port, options.WebUrl, options.SettingsFile));
    }

    [Fact]
    public void Only_the_content_folder_is_required()
    {
        var options = CommandLine.Parse(["--content", "build"]);

        Assert.Equal((0, null, null), (options.Port, options.WebUrl, options.SettingsFile));
    }

    /// <summary>
    /// The flag takes no value: in the last case the --port that follows it is still read as an
    /// option of its own, and "build" stays the content folder.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--content", "build" }, false)]
    [InlineData(new[] { "--attached", "--content", "build" }, true)]
    [InlineData(new[] { "--content", "build", "--attached", "--port", "1" }, true)]
    public void The_attached_flag_stands_alone_anywhere(string[] args, bool expected)
    {
        var options = CommandLine.Parse(args, out var attached);

        Assert.Equal((expected, "build"), (attached, options.ContentDirectory));
    }

    /// <summary>
    /// Messages are matched as fragments. 70000 is numeric but above 65535, the highest TCP port,
    /// and gets the same message as the text "http".
    /// </summary>
    [Theory]
    [InlineData(new string[0], "--content DIR is required")]
    [InlineData(new[] { "--port", "1" }, "--content DIR is required")]
    [InlineData(new[] { "--content" }, "--content needs a value")]
    [InlineData(new[] { "--content", "a", "--content", "b" }, "given twice")]
    [InlineData(new[] { "--content", "a", "--verbose" }, "unknown option: --verbose")]
    [InlineData(new[] { "build" }, "unknown option: build")]
    [InlineData(new[] { "--content", "a", "--port", "http" }, "--port must be a number")]
    [InlineData(new[] { "--content", "a", "--port", "70000" }, "--port must be a number")]
    public void Bad_command_lines_are_refused_with_one_clear_message(string[] args, string message)
    {
        var error = Assert.Throws<DevServerOptionsException>(() => CommandLine.Parse(args));

        Assert.Contains(message, error.Message);
    }
}
