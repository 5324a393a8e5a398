using System.Text;
using System.Text.RegularExpressions;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;

namespace Corvane;

/// <summary>
/// A chat text whose tags carry a parameter: <c>&lt;e=SIZE&gt;N&lt;/e&gt;</c> is emoji N (SIZE pixels, the font
/// size when empty; the image is kept between 10 and 99), <c>&lt;a=COLOUR&gt;TEXT&lt;/a&gt;</c> a link in an HTML
/// colour (the text's colour when unreadable). Tags of other letters vanish with their content.
/// </summary>
[SceneComponent("ChatText", typeof(ChatSettings), nameof(ChatSettings.ReadChatText))]
public sealed partial class ChatText : ChatTextBase
{
    private static readonly StringBuilder s_sb = new();
    private static readonly List<RaycastResult> s_list = [];
    private static readonly GuiCameraCache s_camera = new();

    /// <summary>The UI camera, found by its tag "GuiCamera".</summary>
    public static Camera? Camera => s_camera.Get();

    private protected override Camera? GuiCamera => Camera;

    private protected override List<RaycastResult> RaycastScratch => s_list;

    public override string ParseText(string val) => Rewrite(val, Markup(), s_sb);

    private protected override void AppendTag(StringBuilder sb, Match match)
    {
        var parameter = match.Groups[2].ValueSpan;
        switch (match.Groups[1].ValueSpan[0])
        {
            case 'e':
                var size = Number(parameter, FontSize);
                AppendEmoji(sb, Number(match.Groups[3].ValueSpan, 0), Math.Clamp(size, 10, 99), size);
                break;
            case 'a':
                AppendLink(sb, match.Groups[3].Value, ColorUtility.TryParseHtmlString(parameter.ToString(), out Color color) ? color : Color);
                break;
        }
    }

    internal static void ResetStatics()
    {
        s_sb.Clear();
        s_list.Clear();
        s_camera.Reset();
    }

    [GeneratedRegex("<([a-z])=(.*?)>(.*?)</\\1>", RegexOptions.Singleline)]
    private static partial Regex Markup();
}
