using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// Colours a graphic with two or more colours spread evenly along a direction across its rectangle, the
/// first where the direction enters it; each vertex's own colour is multiplied in, so a tint still shows.
/// </summary>
[SceneComponent("ColorGradient", typeof(EffectSettings), nameof(EffectSettings.ReadColorGradient))]
[ScriptClass("UIEffects", Order = ScriptOrder.UIEffects)]
public sealed class ColorGradient : GradientEffect
{
    private Color[] _colors = [Color.White, Color.Black];

    /// <summary>The colours in order (a copy); setting fewer than two is refused with a warning.</summary>
    public Color[] Colors
    {
        get => [.. _colors];
        set
        {
            if (value is not { Length: >= 2 })
            {
                Log.Warning($"ColorGradient on '{GameObject.Name}': a gradient needs at least two colours, got {value?.Length ?? 0}; it keeps its {_colors.Length}");
                return;
            }
            if (value.AsSpan().SequenceEqual(_colors))
                return;
            _colors = [.. value];
            Changed();
        }
    }

    private protected override int BendCount => _colors.Length - 2;

    private protected override float Bend(int index) => (index + 1f) / (_colors.Length - 1);

    private protected override Color32 Shade(Color32 color, float along)
    {
        var place = along * (_colors.Length - 1);
        var from = Math.Min((int)place, _colors.Length - 2);
        return (Color)color * Color.Lerp(_colors[from], _colors[from + 1], place - from);
    }
}
