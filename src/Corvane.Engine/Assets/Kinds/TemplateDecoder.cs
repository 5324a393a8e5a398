using Corvane.Engine.Scenes;

namespace Corvane.Engine.Assets.Kinds;

/// <summary>
/// Builds a template game object from one object of the scene format. The template stays dormant (its
/// components never wake), survives scene loads, and is what <see cref="GameObject.Instantiate"/> copies.
/// </summary>
public static class TemplateDecoder
{
    internal static GameObject Decode(AssetSource source)
    {
        var template = Build(source.Bundle.Name + "/" + source.Name, source.Text);
        template.SurvivesSceneLoad = true;
        return template;
    }

    /// <summary>Builds the template as a player would and throws it away, so a content builder refuses what a player could not build.</summary>
    /// <exception cref="SceneFormatException">The text is no template, or one of its objects cannot be built; the reason names the object and setting.</exception>
    public static void Check(string fileName, string text) => EngineObject.DestroyImmediate(Build(fileName, text));

    private static GameObject Build(string fileName, string text)
    {
        var roots = SceneReader.Read(fileName, "{\"objects\":[" + text + "\n]}");
        if (roots.Count != 1)
        {
            foreach (var (root, _) in roots)
                EngineObject.DestroyImmediate(root);
            throw new SceneFormatException(fileName, "a template holds exactly one object");
        }
        var (template, active) = roots[0];
        template.SetDormantActiveSelf(active);
        return template;
    }
}
