/*
 * Checks how animation clips are read from JSON and how their curves are evaluated. One test reads
 * a full clip and compares its fields, a second feeds faulty clips and looks for the error's
 * wording, and the last evaluates a curve built directly, without JSON.
 */
using System.Text;
using Corvane.Engine.Animation;

namespace Corvane.Engine.Tests.Animation;

public sealed class AnimationClipFormatTests
{
    /// <summary>
    /// The clip's name comes from the caller and not from the JSON; the error test relies on "walk"
    /// turning up in the message.
    /// </summary>
    private static AnimationClip Parse(string json) => AnimationClipFormat.Parse("walk", Encoding.UTF8.GetBytes(json));

    [Fact]
    public void A_clip_reads_its_length_loop_curves_and_events_in_time_order()
    {
        // The events are deliberately out of time order and cover each kind of argument, as well
        // as none. The second curve leaves out its path.
        var clip = Parse("""
            {
              "length": 1.5, "loop": true,
              "curves": [
                { "path": "arm/hand", "property": "localEulerAngles", "channel": "z", "interpolation": "smooth", "keys": [[0, 0], [1.5, 90]] },
                { "property": "color", "channel": "a", "interpolation": "step", "keys": [[0, 1]] }
              ],
              "events": [
                { "time": 1.0, "function": "OnUserEvent_String", "string": "hit" },
                { "time": 0.5, "function": "OnUserEvent_Int", "int": 3 },
                { "time": 0.7, "function": "OnUserEvent_Float", "float": 0.25 },
                { "time": 0, "function": "OnUserEvent" }
              ]
            }
            """);

        Assert.Equal("walk", clip.Name);
        Assert.Equal(1.5f, clip.Length);
        Assert.True(clip.Loop);
        // Channels are stored as indexes: z of a vector is 2, and a of a colour is 3.
        Assert.Equal(("arm/hand", ClipProperty.LocalEulerAngles, 2, ClipInterpolation.Smooth), (clip.Curves[0].Path, clip.Curves[0].Property, clip.Curves[0].Channel, clip.Curves[0].Interpolation));
        // A curve without a path gets the empty one.
        Assert.Equal(("", ClipProperty.Color, 3, ClipInterpolation.Step), (clip.Curves[1].Path, clip.Curves[1].Property, clip.Curves[1].Channel, clip.Curves[1].Interpolation));
        Assert.Equal([0f, 0.5f, 0.7f, 1f], clip.Events.Select(e => e.Time));
        // The argument's kind follows from which field the event has: "int", "float" or "string".
        Assert.Equal(new ClipEvent(0.5f, "OnUserEvent_Int", ClipEventArgument.WholeNumber, IntValue: 3), clip.Events[1]);
        Assert.Equal(new ClipEvent(0.7f, "OnUserEvent_Float", ClipEventArgument.Number, FloatValue: 0.25f), clip.Events[2]);
        Assert.Equal(new ClipEvent(1f, "OnUserEvent_String", ClipEventArgument.Text, StringValue: "hit"), clip.Events[3]);
    }

    /// <summary>
    /// Each row pairs a faulty clip with a piece of the expected message. Faults inside a list are
    /// named by position, as in curves[0].keys[0]. Key times must rise strictly, so two keys at
    /// time 0 are refused, and an event at 2 s does not fit a clip of 1 s.
    /// </summary>
    [Theory]
    [InlineData("""{ "loop": true }""", "length")]
    [InlineData("""{ "length": 0 }""", "positive number of seconds")]
    [InlineData("""{ "length": 1, "curves": [{ "property": "spin", "channel": "x", "keys": [[0, 1]] }] }""", "curves[0].property: 'spin' is none of localPosition")]
    [InlineData("""{ "length": 1, "curves": [{ "property": "color", "channel": "x", "keys": [[0, 1]] }] }""", "curves[0].channel: 'x' is none of r, g, b, a")]
    [InlineData("""{ "length": 1, "curves": [{ "property": "localScale", "channel": "x", "keys": [] }] }""", "curves[0]: a curve needs at least one key")]
    [InlineData("""{ "length": 1, "curves": [{ "property": "localScale", "channel": "x", "keys": [[0, 1], [0, 2]] }] }""", "key times must rise")]
    [InlineData("""{ "length": 1, "curves": [{ "property": "localScale", "channel": "x", "keys": [[0]] }] }""", "curves[0].keys[0]: a key is [time, value]")]
    [InlineData("""{ "length": 1, "curves": [{ "property": "localScale", "channel": "x", "interpolation": "cubic", "keys": [[0, 1]] }] }""", "curves[0].interpolation")]
    [InlineData("""{ "length": 1, "events": [{ "time": 2, "function": "Hit" }] }""", "outside the clip")]
    [InlineData("""{ "length": 1, "events": [{ "time": 0.5 }] }""", "events[0].function: a text is required")]
    [InlineData("""{ "length": 1, "events": [{ "time": 0.5, "function": "Hit", "int": 1.5 }] }""", "events[0].int: a whole number")]
    [InlineData("""[1, 2]""", "one object")]
    [InlineData("""{ "length": """, "not JSON")]
    public void A_faulty_clip_is_refused_with_the_field_named(string json, string expected)
    {
        var error = Assert.Throws<FormatException>(() => Parse(json));

        // Only a fragment is compared, so the rest of the wording may change; the clip's name must
        // be there in every case.
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Contains("walk", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Smooth follows t²(3 - 2t): at 0.25 that is 0.0625 * 2.5 = 0.15625 of the way from 0 to 10.
    /// Step keeps the earlier key's value right up to the next key. Linear at 1.5 is halfway from
    /// 10 to 4, which is 7. Times before the first key or after the last take that key's value, 0
    /// and 4 here.
    /// </summary>
    [Theory]
    [InlineData(ClipInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(ClipInterpolation.Step, 0.25f, 0f)]
    [InlineData(ClipInterpolation.Step, 0.99f, 0f)]
    [InlineData(ClipInterpolation.Smooth, 0.25f, 10f * 0.15625f)]
    [InlineData(ClipInterpolation.Smooth, 0.5f, 5f)]
    [InlineData(ClipInterpolation.Linear, -1f, 0f)]
    [InlineData(ClipInterpolation.Linear, 1.5f, 7f)]
    [InlineData(ClipInterpolation.Linear, 3f, 4f)]
    public void Curves_pass_between_keys_as_their_interpolation_says(ClipInterpolation interpolation, float time, float expected)
    {
        // Three keys give one rising and one falling segment, so the choice of segment is tested
        // along with the interpolation.
        var curve = new ClipCurve("", ClipProperty.LocalPosition, 0, [new(0f, 0f), new(1f, 10f), new(2f, 4f)], interpolation);

        Assert.Equal(expected, curve.Evaluate(time), 1e-4f);
    }
}
