using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Corvane.Scripting.Generator.Tests.Support;

/// <summary>One run of the binding generator over a small source, the way the compiler runs it in a build.</summary>
internal sealed class GeneratorRun
{
    private static readonly Lazy<ImmutableArray<MetadataReference>> s_platform = new(() =>
    [
        .. ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(path => (MetadataReference)MetadataReference.CreateFromFile(path)),
    ]);

    private static readonly CSharpParseOptions s_parse = new(LanguageVersion.Latest);

    private GeneratorRun(GeneratorDriverRunResult result, Compilation output)
    {
        Reports = result.Diagnostics;
        Sources = result.GeneratedTrees.ToDictionary(t => Path.GetFileName(t.FilePath), t => t.GetText().ToString());
        CompileErrors = [.. output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error)];
    }

    /// <summary>What the generator reported.</summary>
    public ImmutableArray<Diagnostic> Reports { get; }

    /// <summary>Generated sources by hint name.</summary>
    public IReadOnlyDictionary<string, string> Sources { get; }

    /// <summary>Errors of the compilation with the generated sources added.</summary>
    public IReadOnlyList<Diagnostic> CompileErrors { get; }

    public static GeneratorRun Of(string source, params MetadataReference[] references)
    {
        var compilation = Compile("Sample", source, references);
        GeneratorDriver driver = CSharpGeneratorDriver.Create(
            [new ScriptBindingGenerator().AsSourceGenerator()], parseOptions: s_parse);
        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out _);
        return new GeneratorRun(driver.GetRunResult(), output);
    }

    /// <summary>An assembly built from <paramref name="source"/>, referenced as a file would be (its members are not in source).</summary>
    public static MetadataReference Library(string name, string source)
    {
        using var image = new MemoryStream();
        var emitted = Compile(name, source, []).Emit(image);
        Assert.True(emitted.Success, string.Join("\n", emitted.Diagnostics));
        return MetadataReference.CreateFromImage(image.ToArray());
    }

    private static CSharpCompilation Compile(string name, string source, MetadataReference[] references) =>
        CSharpCompilation.Create(name, [CSharpSyntaxTree.ParseText(source, s_parse, path: name + ".cs")],
            [.. s_platform.Value, .. references],
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
}
