/*
 * Copies the optional keys of an animator's JSON settings onto the component, leaving its present
 * value where a key is absent and throwing FormatException where one has the wrong JSON type.
 */
using System.Text.Json;
using Corvane.Engine.Assets;

namespace Corvane.Engine.Animation;

/// <summary>An animator's settings in scene and template files: { "clips": ["bundle/clip", ...], "play": "clip", "speed": 1 }.</summary>
internal static class AnimatorReader
{
    internal static void Read(Animator animator, JsonElement e)
    {
        if (e.TryGetProperty("clips", out var clips))
        {
            if (clips.ValueKind != JsonValueKind.Array)
                throw new FormatException($"\"clips\" must be a list of \"bundle/clip\" texts, not {clips.GetRawText()}");
            foreach (var reference in clips.EnumerateArray())
            {
                if (reference.ValueKind != JsonValueKind.String)
                    throw new FormatException($"\"clips\" must be a list of \"bundle/clip\" texts, not {reference.GetRawText()}");
                // A reference that resolves to null is passed over and the rest still load.
                // AddClip replaces a clip of the same name, so the later of two wins.
                if (AssetReference.Resolve<AnimationClip>(reference.GetString()!) is { } clip)
                    animator.AddClip(clip);
            }
        }
        // The name is not checked against the clips; Animator.Play warns at start if none matches.
        if (e.TryGetProperty("play", out var play))
            animator.PlayOnStart = play.ValueKind == JsonValueKind.String ? play.GetString()! : throw new FormatException($"\"play\" must be a clip name, not {play.GetRawText()}");
        if (e.TryGetProperty("speed", out var speed))
            animator.Speed = speed.ValueKind == JsonValueKind.Number ? speed.GetSingle() : throw new FormatException($"\"speed\" must be a number, not {speed.GetRawText()}");
    }
}
