/*
 * Gives each test its own game source on disk, with helpers to change it and build it. The
 * constructor writes a complete source under Root/src, and tests then overwrite, add or delete
 * files there before they call Options and Build. Outputs go to Root/out, so one delete of Root in
 * Dispose clears both. The files refer to each other across the two bundles, so an edit in one can
 * break the other.
 */
using System.Text;
using Corvane.TestSupport.Fixtures;

namespace Corvane.Content.Tests;

/// <summary>A small game source in a temporary folder: two bundles, scripts and configs; tests may break any file.</summary>
internal sealed class SourceFixture : IDisposable
{
    public SourceFixture()
    {
        // The GUID keeps fixtures apart when test classes run at the same time.
        Root = Path.Combine(Path.GetTempPath(), "corvane-content-" + Guid.NewGuid().ToString("N"));
        Write("game.settings.json", Settings);
        Write("assets/shared/icon.png", PngFile.RedOverBlue);
        Write("assets/shared/icon.png.json", """{ "border": [1, 0, 1, 0], "pivot": [0.5, 0] }""");
        Write("assets/shared/backdrop.png", PngFile.RedOverBlue);
        Write("assets/shared/backdrop.png.json", """{ "type": "texture" }""");
        Write("assets/shared/UI-Default.shader.glsl", ShaderSource.Plain("Test/UI-Default", "Main"));
        Write("assets/shared/click.wav", WavFile.Mono16([0, 1000, 2000, 3000, 4000, 5000, 6000, 7000]));
        Write("assets/shared/greeting.txt", "你好");
        Write("assets/shared/FrameEmojiData.data.json", """{ "$kind": "EmojiData", "frames": [1, 2] }""");
        // This panel in ui uses a sprite from shared; deleting the icon therefore has to stop a
        // build even when ui itself is unchanged.
        Write("assets/ui/BagPanel.prefab.json", """
            { "name": "BagPanel", "components": [ { "type": "Image", "sprite": "shared/icon", "note": "1/2 of the width" } ] }
            """);
        Write("assets/ui/Gray.mat.json", """{ "shader": "shared/UI-Default", "properties": { "_Amount": 1, "_MainTex": "shared/backdrop", "_Color": { "color": [1, 0, 0, 1] } } }""");
        Write("assets/ui/Variants.variants.json", """{ "variants": [ { "shader": "shared/UI-Default", "keywords": ["GRAY"] }, { "shader": "UI/Default" } ] }""");
        Write("assets/ui/Label.mat.json", """{ "shader": "UI/Default" }""");
        Write("lua/main.lua", "print('main')\n");
        Write("lua/game/Game.lua", "Game = {}\n");
        Write("configs/items.json", """{ "sword": 1 }""");
        Write("configs/maps/map1.json", "[]");
    }

    public const string Settings = """
        { "name": "Fixture", "gameId": "7", "node": "St1", "packageId": "com.example.fixture", "publishVersion": "1.00",
          "platforms": ["Android", "iOS"], "startPanel": "Bag", "gameServer": "" }
        """;

    public string Root { get; }

    public string Output => Path.Combine(Root, "out");

    /// <summary>
    /// GetBytes adds no byte order mark, so the file holds just the given text and tests can hash
    /// the same literal.
    /// </summary>
    public void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing folders and replaces a file that is already there, so the same call serves
    /// to add and to edit.
    /// </summary>
    public void Write(string relative, byte[] data)
    {
        var path = Path.Combine(Root, "src", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    public string SourcePath(string relative) => Path.Combine(Root, "src", relative);

    /// <summary>
    /// Version and build time are fixed so that they do not vary between runs. A test that builds
    /// twice into one folder must set ResVersion to null or a higher number, because 7 is not above
    /// a held 7.
    /// </summary>
    public BuildOptions Options(string platform = "Android", params string[] extra)
        => CommandLine.Parse(["build", Path.Combine(Root, "src"), "--platform", platform, "--res-version", "7", "--build-time", "1700000000", "--out", Output, .. extra]);

    public static BuildResult Build(BuildOptions options) => new ContentBuilder(options, TextWriter.Null).Build();

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
