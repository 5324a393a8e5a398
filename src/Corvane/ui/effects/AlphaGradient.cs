using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// Fades a graphic along a direction across its rectangle: each vertex's alpha is multiplied by
/// <see cref="StartAlpha"/> up to <see cref="FadeStart"/>, by <see cref="EndAlpha"/> from <see cref="FadeEnd"/>
/// on, and by a blend of the two between (places as fractions of the way across, 0 where the direction enters).
/// </summary>
[SceneComponent("AlphaGradient", typeof(EffectSettings), nameof(EffectSettings.ReadAlphaGradient))]
[ScriptClass("UIEffects", Order = ScriptOrder.UIEffects)]
public sealed class AlphaGradient : GradientEffect
{
    private float _startAlpha = 1f;
    private float _endAlpha;
    private float _fadeStart;
    private float _fadeEnd = 1f;

    public float StartAlpha
    {
        get => _startAlpha;
        set => Set(ref _startAlpha, Math.Clamp(value, 0f, 1f));
    }

    public float EndAlpha
    {
        get => _endAlpha;
        set => Set(ref _endAlpha, Math.Clamp(value, 0f, 1f));
    }

    public float FadeStart
    {
        get => _fadeStart;
        set => Set(ref _fadeStart, Math.Clamp(value, 0f, 1f));
    }

    public float FadeEnd
    {
        get => _fadeEnd;
        set => Set(ref _fadeEnd, Math.Clamp(value, 0f, 1f));
    }

    private float Low => MathF.Min(_fadeStart, _fadeEnd);

    private float High => MathF.Max(_fadeStart, _fadeEnd);

    // The fade bends where it starts and where it ends, unless that is an edge of the graphic or both are one place.
    private protected override int BendCount => (Low > 0f ? 1 : 0) + (High < 1f && High > Low ? 1 : 0);

    private protected override float Bend(int index) => index == 0 && Low > 0f ? Low : High;

    private protected override Color32 Shade(Color32 color, float along)
    {
        float blend;
        if (_fadeEnd == _fadeStart)
            blend = along >= _fadeStart ? 1f : 0f;
        else
            blend = Math.Clamp((along - _fadeStart) / (_fadeEnd - _fadeStart), 0f, 1f);
        var alpha = _startAlpha + (_endAlpha - _startAlpha) * blend;
        return color with { A = (byte)MathF.Round(color.A * alpha) };
    }
}
