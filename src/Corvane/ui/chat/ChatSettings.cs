using System.Text.Json;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>Reads the chat components' settings in scene and template files: the base class's keys and their own.</summary>
internal static class ChatSettings
{
    /// <summary>The text's keys, then "passRaycast" and "plain"; "text" is parsed after the font size is known.</summary>
    public static void ReadChatText(ChatTextBase chat, JsonElement e)
    {
        UiSettings.ReadText(chat, e);
        UiSettings.Bool(e, "passRaycast", v => chat.passRaycast = v);
        UiSettings.Bool(e, "plain", v => chat.plain = v);
        // The markup is parsed again now that size and plain are read.
        if (e.TryGetProperty("text", out var text) && text.ValueKind == JsonValueKind.String)
        {
            chat.Value = "";
            chat.Value = text.GetString()!;
        }
    }

    /// <summary>The input field's keys; "text" is stored unfiltered as the keyboard text too.</summary>
    public static void ReadChatInputField(ChatInputField field, JsonElement e)
    {
        UiSettings.ReadInputField(field, e);
        if (e.TryGetProperty("text", out var text) && text.ValueKind == JsonValueKind.String)
            field.SetText(text.GetString()!);
    }

    /// <summary>"offset" [x, y], "thick", "useColor" and "color".</summary>
    public static void ReadUnderline(Underline underline, JsonElement e)
    {
        UiSettings.Vector2(e, "offset", v => underline.Offset = v);
        UiSettings.Number(e, "thick", v => underline.Thick = v);
        UiSettings.Bool(e, "useColor", v => underline.UseColor = v);
        UiSettings.Color(e, "color", v => underline.Color = v);
    }
}
