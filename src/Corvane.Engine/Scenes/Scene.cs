namespace Corvane.Engine.Scenes;

/// <summary>A loaded scene: its build index and name. Index -1 means no scene was loaded yet.</summary>
public readonly record struct Scene(int Index, string Name)
{
    public static Scene None => new(-1, "");
}
