using Corvane.Engine.Rendering;

namespace Corvane.Runtimes.Skeleton;

/// <summary>One keyed property of an animation. Keys are sorted by time; between keys values are linear.</summary>
public abstract class Timeline
{
    /// <summary>Writes the value at <paramref name="time"/> into the skeleton, blended by <paramref name="alpha"/>.</summary>
    public abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>The key at or before <paramref name="time"/> and the fraction towards the next (0 past the last).</summary>
    protected static (int Key, float Fraction) Locate(float[] times, float time)
    {
        if (time <= times[0])
            return (0, 0f);
        var last = times.Length - 1;
        if (time >= times[last])
            return (last, 0f);
        var key = 0;
        while (times[key + 1] <= time)
            key++;
        return (key, (time - times[key]) / (times[key + 1] - times[key]));
    }

    protected static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>A bone's rotation in degrees added to its setup rotation; blends the shorter way round.</summary>
public sealed class RotateTimeline(int bone, float[] times, float[] angles) : Timeline
{
    public int BoneIndex { get; } = bone;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var (key, t) = Locate(times, time);
        var angle = key + 1 < angles.Length ? Lerp(angles[key], angles[key + 1], t) : angles[key];
        var b = skeleton.Bones[BoneIndex];
        var target = b.Data.Rotation + angle;
        var delta = target - b.Rotation;
        delta -= 360f * MathF.Round(delta / 360f);
        b.Rotation += delta * alpha;
    }
}

/// <summary>A bone's offset added to its setup position.</summary>
public sealed class TranslateTimeline(int bone, float[] times, float[] xs, float[] ys) : Timeline
{
    public int BoneIndex { get; } = bone;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var (key, t) = Locate(times, time);
        var next = Math.Min(key + 1, times.Length - 1);
        var b = skeleton.Bones[BoneIndex];
        b.X = Lerp(b.X, b.Data.X + Lerp(xs[key], xs[next], t), alpha);
        b.Y = Lerp(b.Y, b.Data.Y + Lerp(ys[key], ys[next], t), alpha);
    }
}

/// <summary>A bone's scale multiplying its setup scale.</summary>
public sealed class ScaleTimeline(int bone, float[] times, float[] xs, float[] ys) : Timeline
{
    public int BoneIndex { get; } = bone;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var (key, t) = Locate(times, time);
        var next = Math.Min(key + 1, times.Length - 1);
        var b = skeleton.Bones[BoneIndex];
        b.ScaleX = Lerp(b.ScaleX, b.Data.ScaleX * Lerp(xs[key], xs[next], t), alpha);
        b.ScaleY = Lerp(b.ScaleY, b.Data.ScaleY * Lerp(ys[key], ys[next], t), alpha);
    }
}

/// <summary>A slot's tint.</summary>
public sealed class ColorTimeline(int slot, float[] times, Color[] colors) : Timeline
{
    public int SlotIndex { get; } = slot;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var (key, t) = Locate(times, time);
        var next = Math.Min(key + 1, times.Length - 1);
        var value = Color.Lerp(colors[key], colors[next], t);
        var s = skeleton.Slots[SlotIndex];
        s.Color = Color.Lerp(s.Color, value, alpha);
    }
}

/// <summary>Which attachment a slot shows (null for none); changes at each key, and only when the animation leads.</summary>
public sealed class AttachmentTimeline(int slot, float[] times, string?[] names) : Timeline
{
    public int SlotIndex { get; } = slot;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (alpha < 0.5f)
            return;
        var (key, _) = Locate(times, time);
        if (time < times[0])
            return;
        skeleton.SetAttachment(SlotIndex, names[key]);
    }
}

/// <summary>The order slots are drawn in (slot indices, back to front); null keys restore the setup order.</summary>
public sealed class DrawOrderTimeline(float[] times, int[]?[] orders) : Timeline
{
    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (alpha < 0.5f || time < times[0])
            return;
        var (key, _) = Locate(times, time);
        skeleton.SetDrawOrder(orders[key]);
    }
}
