/*
 * Feeds small Lua sources to LuaLibraryDoc.Read and checks the three ways it can end. A source
 * that opens with a doc block gives a title, an introduction and the documented definitions; one
 * that does not gives null; a malformed or misplaced block throws a FormatException.
 */
using Corvane.Scripting.Docs;

namespace Corvane.Scripting.Tests.Docs;

public sealed class LuaLibraryDocTests
{
    private const string Library = """
        --- Timers
        --- Counts down in the
        --- background.
        ---
        --- Second paragraph.

        -- Receives the host's clock; a plain comment is not documentation.
        local clock = ...

        --- Starts a countdown.
        --- @param seconds number how long
        --- @param done function
        --- @return table the timer
        function timer.start(seconds, extra, done)
        end

        --- Called on its object.
        function Timer:Cancel()
        end

        --- The countdowns running now.
        --- @field count number how many
        --- @field names string[]
        Timers = {}
        """;

    [Fact]
    public void A_library_reads_as_its_title_introduction_and_each_documented_definition()
    {
        var doc = LuaLibraryDoc.Read("timers.lua", Library)!;

        Assert.Equal("Timers", doc.Title);
        Assert.Equal("Counts down in the background.\n\nSecond paragraph.", doc.Introduction);
        Assert.Equal(
            [
                ("timer.start(seconds: number, extra, done: function) -> table", "Starts a countdown."),
                ("Timer:Cancel()", "Called on its object."),
                ("Timers", "The countdowns running now."),
            ],
            doc.Items.Select(i => (i.Signature, i.Text)));
        // A field without a description has an empty text, not null.
        Assert.Equal([("count", "number", "how many"), ("names", "string[]", "")], doc.Items[2].Fields);
    }

    [Fact]
    public void A_file_that_does_not_open_with_a_doc_block_is_not_a_library()
    {
        // The first line is a plain comment, so the later doc block does not count: the result is
        // null and not an error.
        Assert.Null(LuaLibraryDoc.Read("kernel.lua", "-- internal helpers\n--- Looks like docs\nfunction K.x() end\n"));
    }

    public static TheoryData<string, string> Faults() => new()
    {
        { "--- T\n\n--- A local is not reachable.\nlocal function hidden() end\n", "lib.lua:4: a --- block must precede a function definition or a global assignment" },
        { "--- T\n\n--- @param seconds\nfunction f(seconds) end\n", "lib.lua:4: '@param seconds' is not '@param name type', '@return type' or '@field name type'" },
        { "--- T\n\n--- @returns number\nfunction f() end\n", "lib.lua:4: '@returns number' is not '@param name type', '@return type' or '@field name type'" },
        { "--- T\n\nx = 1\n--- Dangling.", "lib.lua: the last --- block documents nothing" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_doc_block_that_documents_nothing_reachable_fails_naming_the_line(string source, string message)
    {
        var e = Assert.Throws<FormatException>(() => LuaLibraryDoc.Read("lib.lua", source));

        Assert.Equal(message, e.Message);
    }
}
