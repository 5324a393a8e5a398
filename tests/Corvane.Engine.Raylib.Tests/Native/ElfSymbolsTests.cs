/*
 * Looks up symbol names in the Raylib library from the test output, including one that is not
 * exported, and checks that a file of another format gives an empty result instead of an
 * exception.
 */
using Corvane.Engine.Raylib.Native;

namespace Corvane.Engine.Raylib.Tests.Native;

public sealed class ElfSymbolsTests
{
    private static readonly string Library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_library_names_its_hidden_window_functions_beside_its_exports()
    {
        // The unknown name is simply absent from the result; it does not make the lookup fail.
        var symbols = ElfSymbols.Find(Library, ["InitWindow", "glfwSetMouseButtonCallback", "no_such_function"]);

        Assert.Equal(["InitWindow", "glfwSetMouseButtonCallback"], symbols.Keys.Order());
        Assert.All(symbols.Values, value => Assert.NotEqual(0UL, value));
    }

    [Fact]
    public void A_file_that_is_not_elf_names_nothing()
    {
        var file = Path.GetTempFileName();
        try
        {
            // At 200 bytes the file is longer than a 64-byte ELF header, so its content and not
            // its length rules it out.
            File.WriteAllText(file, new string('x', 200));

            Assert.Empty(ElfSymbols.Find(file, ["InitWindow"]));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
