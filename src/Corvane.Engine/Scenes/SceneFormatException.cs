namespace Corvane.Engine.Scenes;

/// <summary>A scene file that cannot be read or built, with the file's name and the reason.</summary>
public sealed class SceneFormatException(string fileName, string reason, Exception? inner = null)
    : Exception($"{fileName}: {reason}", inner)
{
    public string FileName { get; } = fileName;

    public string Reason { get; } = reason;
}
