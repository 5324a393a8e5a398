/*
 * Copies JSON properties into UI effects through the effects' own property setters, so whatever a
 * setter clamps, refuses or rebuilds applies to file values too. The scene attributes of the
 * gradients, the mask and the canvas transition name their reader here. Paths to other objects are
 * queued with PendingReferences, whose callback puts each target into its slot.
 */
using System.Numerics;
using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>
/// Reads the settings of the UI effects in scene and template files, under the names the effects give
/// them ("angle", "textSpacing", "colors", ...); "rects" are paths to other objects, as the engine's references.
/// </summary>
internal static class EffectSettings
{
    internal static void ReadSlope(Slope slope, JsonElement e) => UiJson.Int(e, "angle", v => slope.angle = v);

    internal static void ReadTextSpacing(TextSpacing spacing, JsonElement e) => UiJson.Float(e, "textSpacing", v => spacing.textSpacing = v);

    internal static void ReadColorGradient(ColorGradient gradient, JsonElement e)
    {
        ReadGradient(gradient, e);
        UiJson.Colors(e, "colors", v => gradient.Colors = v);
    }

    internal static void ReadAlphaGradient(AlphaGradient gradient, JsonElement e)
    {
        ReadGradient(gradient, e);
        UiJson.Float(e, "startAlpha", v => gradient.StartAlpha = v);
        UiJson.Float(e, "endAlpha", v => gradient.EndAlpha = v);
        UiJson.Float(e, "fadeStart", v => gradient.FadeStart = v);
        UiJson.Float(e, "fadeEnd", v => gradient.FadeEnd = v);
    }

    /// <summary>
    /// The order is left, right, bottom, top: [10, 20, 0, 5] fades 10 units in from the left and
    /// none at the bottom.
    /// </summary>
    internal static void ReadGradientMask(GradientMask mask, JsonElement e)
        => UiJson.Floats(e, "thick", 4, v => mask.Thick = new Vector4(v[0], v[1], v[2], v[3]));

    private static void ReadGradient(GradientEffect gradient, JsonElement e)
    {
        UiJson.Enum<GradientDirection>(e, "direction", v => gradient.Direction = v);
        UiJson.Float(e, "angle", v => gradient.Angle = v);
    }

    internal static void ReadCanvasTransition(CanvasTransition transition, JsonElement e)
    {
        // Without "rects" the array stays empty, and the transition adjusts only the scaler and
        // camera.
        if (!e.TryGetProperty("rects", out var paths))
            return;
        if (paths.ValueKind != JsonValueKind.Array || paths.EnumerateArray().Any(p => p.ValueKind != JsonValueKind.String))
            throw new FormatException($"\"rects\" must be an array of object paths, not {paths.GetRawText()}");
        // Allocated at full length before any callback can write to it; a slot whose target has no
        // RectTransform stays null, which Fit skips.
        transition.rects = new RectTransform?[paths.GetArrayLength()];
        var i = 0;
        foreach (var path in paths.EnumerateArray())
        {
            // Each callback needs its own copy: capturing i would give callbacks run after the
            // loop the final count, 3 for three paths, past the last slot.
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
