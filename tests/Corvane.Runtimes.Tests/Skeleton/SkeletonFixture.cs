/*
 * Holds one skeleton as JSON text and parses it for the skeleton tests, which take their expected
 * numbers from it. Changing a key time, bone offset or size here changes results in several test
 * classes.
 */
using System.Text;
using Corvane.Runtimes.Skeleton;

namespace Corvane.Runtimes.Tests.Skeleton;

/// <summary>A small skeleton: a root, a hip and an arm; a body quad and an arm mesh; walk, idle and attack.</summary>
internal static class SkeletonFixture
{
    /// <summary>
    /// Other tests replace exact pieces of this text, so its spacing counts as well as its values.
    /// Rotation and translation keys add to the setup pose. The walk event at 0.25 s has no number
    /// and takes the event's own 1, while the one at 0.75 s gives 2.
    /// </summary>
    public const string Json = """
        {
          "scale": 0.01, "defaultMix": 0.2,
          "atlas": { "texture": "heroes/atlas", "size": [128, 64], "regions": { "body": [0, 0, 64, 64], "arm": [64, 0, 32, 16] } },
          "bones": [
            { "name": "root" },
            { "name": "hip", "parent": "root", "y": 100 },
            { "name": "arm", "parent": "hip", "x": 50, "rotation": 90 }
          ],
          "slots": [
            { "name": "body", "bone": "hip", "attachment": "body" },
            { "name": "arm", "bone": "arm", "color": [1, 0.5, 0.5, 1], "attachment": "arm" }
          ],
          "skins": {
            "default": {
              "body": { "body": { "width": 64, "height": 64 } },
              "arm": { "arm": { "type": "mesh", "vertices": [0, 0, 32, 0, 32, 16], "uvs": [0, 0, 1, 0, 1, 1], "triangles": [0, 1, 2] } }
            }
          },
          "events": { "step": { "int": 1 }, "hit": { "int": 9 } },
          "animations": {
            "walk": {
              "bones": {
                "hip": { "rotate": [[0, 0], [0.5, 90], [1, 0]], "translate": [[0, 0, 0], [1, 100, 0]] }
              },
              "slots": { "arm": { "attachment": [[0, "arm"], [0.5, null]], "color": [[0, 1, 1, 1, 1], [1, 0, 0, 0, 1]] } },
              "drawOrder": [[0, null], [0.5, ["arm", "body"]]],
              "events": [[0.25, "step"], [0.75, "step", 2]]
            },
            "idle": { "bones": { "hip": { "scale": [[0, 1, 1], [1, 2, 1]] } } },
            "attack": { "bones": { "arm": { "rotate": [[0, 0], [0.5, -90]] } }, "events": [[0.5, "hit"]] }
          }
        }
        """;

    /// <summary>
    /// Parses afresh on each call, so callers share no data object. The name "hero" shows up in
    /// error and log messages that tests compare.
    /// </summary>
    public static SkeletonData Data(string json = Json) => SkeletonJson.Parse("hero", Encoding.UTF8.GetBytes(json));
}
