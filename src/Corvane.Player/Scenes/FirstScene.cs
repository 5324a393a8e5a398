namespace Corvane.Player.Scenes;

/// <summary>The first scene (build index 0), built into the player as an embedded file.</summary>
public static class FirstScene
{
    public const int Index = 0;
    public const string FileName = "First.scene.json";

    private const string ResourceName = "Corvane.Player.Scenes." + FileName;

    public static string Read()
    {
        using var stream = typeof(FirstScene).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new FileNotFoundException($"the player carries no embedded scene '{ResourceName}'", FileName);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
