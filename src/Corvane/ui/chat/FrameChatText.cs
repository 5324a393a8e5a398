using System.Text;
using System.Text.RegularExpressions;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// The chat text scripts use: tags carry no parameter. <c>&lt;e&gt;N&lt;/e&gt;</c> is emoji N at size 100,
/// played frame by frame; <c>&lt;a&gt;TEXT&lt;/a&gt;</c> a link in the text's own colour at the time it is set.
/// Tags of other letters vanish with their content.
/// </summary>
[SceneComponent("FrameChatText", typeof(ChatSettings), nameof(ChatSettings.ReadChatText))]
[ScriptClass("Chat", Order = ScriptOrder.Chat)]
public sealed partial class FrameChatText : ChatTextBase
{
    private const int EmojiSize = 100;

    private static readonly StringBuilder s_sb = new();
    private static readonly List<RaycastResult> s_list = [];
    private static readonly GuiCameraCache s_camera = new();

    /// <summary>The UI camera, found by its tag "GuiCamera".</summary>
    [ScriptIgnore]
    public static Camera? Camera => s_camera.Get();

    private protected override Camera? GuiCamera => Camera;

    private protected override List<RaycastResult> RaycastScratch => s_list;

    [ScriptIgnore]
    public override string ParseText(string val) => Rewrite(val, Markup(), s_sb);

    private protected override void AppendTag(StringBuilder sb, Match match)
    {
        switch (match.Groups[1].ValueSpan[0])
        {
            case 'e':
                AppendEmoji(sb, Number(match.Groups[2].ValueSpan, 0), EmojiSize, EmojiSize);
                break;
            case 'a':
                AppendLink(sb, match.Groups[2].Value, Color);
                break;
        }
    }

    internal static void ResetStatics()
    {
        s_sb.Clear();
        s_list.Clear();
        s_camera.Reset();
    }

    [GeneratedRegex("<([a-z])>(.*?)</\\1>", RegexOptions.Singleline)]
    private static partial Regex Markup();
}
