namespace Corvane;

/// <summary>Puts the chat's process-wide pools, table and camera caches back for a fresh start.</summary>
internal static class ChatState
{
    public static readonly Type[] Owners = [typeof(ChatPool), typeof(ChatResource), typeof(ChatText), typeof(FrameChatText)];

    public static void Reset()
    {
        ChatPool.Reset();
        ChatResource.Reset();
        ChatText.ResetStatics();
        FrameChatText.ResetStatics();
    }
}
