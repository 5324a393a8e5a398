/*
 * Drives the command line in-process through Run and checks the exit code and what was written to
 * the two text streams. Build supplies a complete, valid command over the fixture's source tree,
 * so it succeeds when the tree is untouched; the failing cases first write one bad file into that
 * tree and then build. Exit codes tell the outcomes apart: 0 for a finished build, 1 for sources
 * that cannot be built, 2 for a command line that is refused.
 */
using Corvane.TestSupport.Fixtures;

namespace Corvane.Content.Tests;

public sealed class CliTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test and each theory row, so a bad file written by
    /// one case cannot break the build of the next.
    /// </summary>
    private readonly SourceFixture _source = new();

    public void Dispose() => _source.Dispose();

    /// <summary>
    /// Keeps normal output and errors in separate writers, so a successful build can be required to
    /// leave the error stream empty.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Cli.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private (int Code, string Output, string Error) Build()
        => Run("build", Path.Combine(_source.Root, "src"), "--platform", "Android", "--res-version", "3", "--out", _source.Output);

    [Fact]
    public void An_image_with_a_png_signature_but_broken_data_is_unreadable()
    {
        // The first 16 bytes of a PNG are its 8-byte signature plus the length and type of the
        // first chunk. Three bytes then stand where that chunk needs 13, so a check of the
        // signature alone would accept the file and only reading the image reveals the damage.
        _source.Write("assets/shared/broken.png", [.. PngFile.RedOverBlue[..16], 1, 2, 3]);

        var (code, _, error) = Build();

        Assert.Equal(1, code);
        Assert.Contains("broken.png: not a readable image", error);
    }

    [Fact]
    public void A_build_reports_its_steps_and_succeeds()
    {
        var (code, output, error) = Build();

        Assert.Equal(0, code);
        Assert.Empty(error);
        Assert.Contains("[Android] bundle 2/2: ui.assetbundle", output);
        Assert.Contains("[Android] cdn", output);
    }

    /// <summary>
    /// Each row is a file to write, its content and a fragment the error must contain. The Loop row
    /// closes a cycle because the ui bundle already depends on shared, and its link makes shared
    /// depend on ui. The '|' row matters because that character separates the fields of the files
    /// list.
    /// </summary>
    public static TheoryData<string, string, string> BrokenSources => new()
    {
        { "assets/ui/Other.prefab.json", """{ "name": "Other", "components": [ { "type": "Image", "sprite": "shared/absent" } ] }""", "missing reference 'shared/absent'" },
        { "assets/ui/Bad.prefab.json", """{ "name": "Bad", """, "not valid JSON" },
        { "assets/shared/fake.png", "GIF89a", "not a PNG image" },
        { "assets/ui/NoShader.mat.json", """{ "properties": {} }""", "needs \"shader\"" },
        { "assets/ui/Lost.mat.json", """{ "shader": "shared/NoSuchShader" }""", "has no Shader 'NoSuchShader'" },
        { "assets/ui/Text.mat.json", """{ "shader": "UI-Default" }""", "missing reference 'UI-Default'" },
        { "assets/shared/icon2.png.json", "{}", "without their image" },
        { "assets/shared/notes.doc", "?", "not a known asset file" },
        { "assets/shared/noise.wav", "RIFF....WAVEjunk", "not a readable sound" },
        { "assets/shared/font.ttf", "not a font", "not a TrueType or OpenType font" },
        { "assets/shared/icon.png.json", """{ "rect": [0, 0, 9, 9] }""", "must lie inside the 4x2 image" },
        { "assets/shared/icon.png.json", """{ "tpye": "texture" }""", "unknown setting \"tpye\"" },
        { "assets/shared/Loop.prefab.json", """{ "name": "Loop", "link": "ui/BagPanel" }""", "dependency cycle" },
        { "lua/bad|name.lua", "", "may not hold '|'" },
        { "assets/shared/Broken.shader.glsl", "void main() {}", "not a shader" },
        { "assets/ui/Nameless.prefab.json", """[ { "name": "A" } ]""", "a template is one object with a \"name\"" },
        { "assets/ui/Odd.mat.json", """{ "shader": "shared/UI-Default", "properties": { "_Tint": [1, 1, 1, 1] } }""", "property '_Tint' must be" },
        { "assets/ui/Typo.prefab.json", """{ "name": "Typo", "components": [ { "type": "Imagee" } ] }""", "object 'Typo': component type 'Imagee' is not registered" },
        { "assets/ui/Deep.prefab.json", """{ "name": "Deep", "children": [ { "name": "Box", "children": [ { "name": "Label", "components": [ { "type": "Text", "fontSize": "big" } ] } ] } ] }""",
            "object 'Deep/Box/Label': component 'Text': \"fontSize\" must be a whole number, not \"big\"" },
        { "assets/ui/Tint.prefab.json", """{ "name": "Tint", "components": [ { "type": "Image", "color": 5 } ] }""", "component 'Image': \"color\" must be a colour text or an array of 3 or 4 numbers, not 5" },
        { "assets/ui/Flag.prefab.json", """{ "name": "Flag", "components": [ { "type": "Image", "raycastTarget": "no" } ] }""", "\"raycastTarget\" must be true or false, not \"no\"" },
        { "assets/ui/Size.prefab.json", """{ "name": "Size", "components": [ { "type": "RectTransform", "sizeDelta": [10, "20"] } ] }""", "\"sizeDelta\" must be an array of 2 numbers, not [10, \"20\"]" },
    };

    [Theory]
    [MemberData(nameof(BrokenSources))]
    public void A_broken_source_stops_the_build_naming_the_file_and_the_reason(string file, string content, string reason)
    {
        _source.Write(file, content);

        var (code, _, error) = Build();

        Assert.Equal(1, code);
        Assert.Contains(reason, error);
        // A cycle runs between bundles, so its message is not required to name the file that
        // closed it.
        if (reason != "dependency cycle")
            Assert.Contains(Path.GetFileName(file), error);
    }

    /// <summary>
    /// The first value of a row is the expected message; the remaining ones are gathered into args.
    /// A row breaks one rule and is otherwise well formed, so the message shows which check refused
    /// it.
    /// </summary>
    [Theory]
    [InlineData("--platform is required", "build", "src", "--res-version", "1")]
    [InlineData("--platform must be Android or iOS", "build", "src", "--platform", "Windows", "--res-version", "1")]
    [InlineData("--res-version must be a whole number", "build", "src", "--platform", "iOS", "--res-version", "x")]
    [InlineData("--obb is for Android builds", "build", "src", "--platform", "iOS", "--res-version", "1", "--obb")]
    [InlineData("unknown option --colour", "build", "src", "--platform", "iOS", "--res-version", "1", "--colour", "red")]
    [InlineData("--watch gives each build the next version; leave out --res-version", "build", "src", "--platform", "iOS", "--res-version", "1", "--watch")]
    [InlineData("is not a package identifier", "build", "src", "--platform", "Android", "--res-version", "1", "--package-id", "../evil")]
    [InlineData("the commands are \"build\" and \"new\"", "clean")]
    public void A_bad_command_line_exits_with_2_and_the_usage(string message, params string[] args)
    {
        var (code, _, error) = Run(args);

        // Code 2 rather than 1 lets a calling script tell a mistyped command from broken sources.
        Assert.Equal(2, code);
        Assert.Contains(message, error);
        Assert.Contains("usage: build <source>", error);
    }
}
