/*
 * Writes a clip's pose onto a hierarchy. Bind resolves each curve's path to a transform and
 * gathers the curves of the same transform and property in one Track, which also remembers the
 * property's value at that moment. Sample then has each track evaluate its curves at a time and
 * write the result to its component. Animator binds again only when it is given a different clip,
 * so replaying the same one keeps the remembered start values.
 */
using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane.Engine.Animation;

/// <summary>
/// A clip's curves bound to the objects of one animated hierarchy: one track per object and property, which
/// starts from the value the property had when bound, takes each of its curves' channels, and writes the
/// whole value once per sample. Binding resolves the paths once; sampling looks nothing up and allocates nothing.
/// </summary>
internal sealed class ClipTargets
{
    private readonly Track[] _tracks;

    private ClipTargets(Track[] tracks) => _tracks = tracks;

    public static ClipTargets Bind(AnimationClip clip, GameObject root)
    {
        var tracks = new List<Track>();
        var curves = clip.Curves;
        for (var i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            var target = curve.Path.Length == 0 ? root.Transform : root.Transform.Find(curve.Path);
            // A curve that finds no object, or below no such property, is dropped with a warning
            // while the others still play.
            if (target is null)
            {
                Log.Warning($"Animator on '{root.Name}': clip '{clip.Name}' animates \"{curve.Path}\", which is not below it");
                continue;
            }
            // Curves of one property must share a track because a track writes all channels. With
            // a start of (1, 2, 3), x at 10 and y at 20, one track writes (10, 20, 3); two would
            // write (10, 2, 3) and then (1, 20, 3), losing x.
            var track = tracks.Find(t => t.Object == target && t.Property == curve.Property);
            if (track is null)
            {
                track = Track.For(target, curve.Property);
                if (track is null)
                {
                    Log.Warning($"Animator on '{root.Name}': clip '{clip.Name}' animates {curve.Property} of \"{curve.Path}\", which has none");
                    continue;
                }
                tracks.Add(track);
            }
            track.Add(curve);
        }
        return new ClipTargets([.. tracks]);
    }

    public void Sample(float time)
    {
        for (var i = 0; i < _tracks.Length; i++)
            _tracks[i].Sample(time);
    }

    private sealed class Track
    {
        /// <summary>
        /// Supplies the channels that no curve animates.
        /// </summary>
        private readonly Vector4 _base;
        private ClipCurve[] _curves = [];

        private Track(Transform target, ClipProperty property, EngineObject writer, Vector4 start)
        {
            Object = target;
            Property = property;
            Writer = writer;
            _base = start;
        }

        public Transform Object { get; }

        public ClipProperty Property { get; }

        // The component written: the transform, the graphic, the sprite renderer or the canvas group.
        private EngineObject Writer { get; }

        /// <summary>
        /// Picks the component to write and reads its present value as the start. When a guard
        /// fails, such as SizeDelta on a plain Transform, the switch falls to default and returns
        /// null. A Graphic is preferred to a SpriteRenderer for Color.
        /// </summary>
        public static Track? For(Transform target, ClipProperty property)
        {
            switch (property)
            {
                case ClipProperty.LocalPosition:
                    return new Track(target, property, target, new Vector4(target.LocalPosition, 0f));
                case ClipProperty.LocalEulerAngles:
                    return new Track(target, property, target, new Vector4(target.LocalEulerAngles, 0f));
                case ClipProperty.LocalScale:
                    return new Track(target, property, target, new Vector4(target.LocalScale, 0f));
                case ClipProperty.AnchoredPosition when target is RectTransform rect:
                    return new Track(target, property, rect, new Vector4(rect.AnchoredPosition, 0f, 0f));
                case ClipProperty.SizeDelta when target is RectTransform rect:
                    return new Track(target, property, rect, new Vector4(rect.SizeDelta, 0f, 0f));
                case ClipProperty.Color when target.GetComponent<Graphic>() is { } graphic:
                    return new Track(target, property, graphic, ToVector(graphic.Color));
                case ClipProperty.Color when target.GetComponent<SpriteRenderer>() is { } sprite:
                    return new Track(target, property, sprite, ToVector(sprite.Color));
                case ClipProperty.GroupAlpha when target.GetComponent<CanvasGroup>() is { } group:
                    return new Track(target, property, group, new Vector4(group.Alpha, 0f, 0f, 0f));
                default:
                    return null;
            }
        }

        /// <summary>
        /// Copies the array on each call, which happens only while binding. Sampling can then walk
        /// a plain array.
        /// </summary>
        public void Add(ClipCurve curve) => _curves = [.. _curves, curve];

        public void Sample(float time)
        {
            // The component may be destroyed after binding; its track then goes quiet while the
            // others continue.
            if (EngineObject.IsNullOrDead(Writer))
                return;
            // Starts from the bound value, not the current one, so the pose depends on the time
            // alone. Changes made elsewhere to a channel without a curve are therefore overwritten
            // at each sample.
            var value = _base;
            for (var i = 0; i < _curves.Length; i++)
            {
                var curve = _curves[i];
                // When two curves have the same channel, the one added later wins.
                var v = curve.Evaluate(time);
                switch (curve.Channel)
                {
                    case 0: value.X = v; break;
                    case 1: value.Y = v; break;
                    case 2: value.Z = v; break;
                    default: value.W = v; break;
                }
            }
            Write(value);
        }

        /// <summary>
        /// Takes only the components the property has: W is dropped for the three transform
        /// vectors, Z and W for the rectangle ones, and GroupAlpha uses X alone. The casts of
        /// Writer rely on the choice made in For.
        /// </summary>
        private void Write(Vector4 v)
        {
            var xyz = new Vector3(v.X, v.Y, v.Z);
            switch (Property)
            {
                case ClipProperty.LocalPosition: Object.LocalPosition = xyz; break;
                case ClipProperty.LocalEulerAngles: Object.LocalEulerAngles = xyz; break;
                case ClipProperty.LocalScale: Object.LocalScale = xyz; break;
                case ClipProperty.AnchoredPosition: ((RectTransform)Writer).AnchoredPosition = new Vector2(v.X, v.Y); break;
                case ClipProperty.SizeDelta: ((RectTransform)Writer).SizeDelta = new Vector2(v.X, v.Y); break;
                case ClipProperty.Color when Writer is Graphic graphic: graphic.Color = new Color(v.X, v.Y, v.Z, v.W); break;
                case ClipProperty.Color: ((SpriteRenderer)Writer).Color = new Color(v.X, v.Y, v.Z, v.W); break;
                case ClipProperty.GroupAlpha: ((CanvasGroup)Writer).Alpha = v.X; break;
            }
        }

        /// <summary>
        /// The order r, g, b, a must match channels 0 to 3 in Sample and the Color built in Write.
        /// </summary>
        private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
    }
}
