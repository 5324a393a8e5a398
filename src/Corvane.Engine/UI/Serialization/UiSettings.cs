using System.Text.Json;

namespace Corvane.Engine.UI;

/// <summary>
/// The readers of the engine's UI settings, for components of other assemblies that derive from the engine's
/// and read their own keys besides the base class's.
/// </summary>
public static class UiSettings
{
    public static void ReadText(Text text, JsonElement settings) => UiComponents.ReadText(text, settings);

    public static void ReadImage(Image image, JsonElement settings) => UiComponents.ReadImage(image, settings);

    public static void ReadInputField(InputField field, JsonElement settings) => UiComponents.ReadInputField(field, settings);

    /// <summary>A setting that is a JSON boolean; a missing key leaves the value as it is.</summary>
    public static void Bool(JsonElement settings, string key, Action<bool> set) => UiJson.Bool(settings, key, set);

    public static void Number(JsonElement settings, string key, Action<float> set) => UiJson.Float(settings, key, set);

    public static void Vector2(JsonElement settings, string key, Action<System.Numerics.Vector2> set) => UiJson.Vector2(settings, key, set);

    public static void Color(JsonElement settings, string key, Action<Rendering.Color> set) => UiJson.Color(settings, key, set);
}
