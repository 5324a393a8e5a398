using System.Numerics;
using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>
/// Reads the settings of the UI effects in scene and template files, under the names the effects give
/// them ("angle", "textSpacing", "thick"); "rects" are paths to other objects, as the engine's references.
/// </summary>
internal static class EffectSettings
{
    internal static void ReadSlope(Slope slope, JsonElement e) => UiJson.Int(e, "angle", v => slope.angle = v);

    internal static void ReadTextSpacing(TextSpacing spacing, JsonElement e) => UiJson.Float(e, "textSpacing", v => spacing.textSpacing = v);

    internal static void ReadGradientMask(GradientMask mask, JsonElement e)
        => UiJson.Floats(e, "thick", 4, v => mask.Thick = new Vector4(v[0], v[1], v[2], v[3]));

    internal static void ReadCanvasTransition(CanvasTransition transition, JsonElement e)
    {
        if (!e.TryGetProperty("rects", out var paths))
            return;
        if (paths.ValueKind != JsonValueKind.Array || paths.EnumerateArray().Any(p => p.ValueKind != JsonValueKind.String))
            throw new FormatException($"\"rects\" must be an array of object paths, not {paths.GetRawText()}");
        transition.rects = new RectTransform?[paths.GetArrayLength()];
        var i = 0;
        foreach (var path in paths.EnumerateArray())
        {
            var index = i++;
            PendingReferences.Add(transition, path.GetString()!, (component, target) =>
            {
                if (target is RectTransform rect)
                    ((CanvasTransition)component).rects[index] = rect;
                else
                    Log.Warning($"CanvasTransition on '{component.GameObject.Name}': \"{path.GetString()}\" has no RectTransform");
            });
        }
    }
}
