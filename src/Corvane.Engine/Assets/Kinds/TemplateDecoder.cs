using Corvane.Engine.Scenes;

namespace Corvane.Engine.Assets.Kinds;

/// <summary>
/// Builds a template game object from one object of the scene format. The template stays dormant (its
/// components never wake), survives scene loads, and is what <see cref="GameObject.Instantiate"/> copies.
/// </summary>
internal static class TemplateDecoder
{
    public static GameObject Decode(AssetSource source)
    {
        var roots = SceneReader.Read(source.Bundle.Name + "/" + source.Name, "{\"objects\":[" + source.Text + "\n]}");
        if (roots.Count != 1)
        {
            foreach (var (root, _) in roots)
                EngineObject.DestroyImmediate(root);
            throw new FormatException("a template holds exactly one object");
        }
        var (template, active) = roots[0];
        template.SetDormantActiveSelf(active);
        template.SurvivesSceneLoad = true;
        return template;
    }
}
