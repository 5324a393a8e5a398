using Corvane.Engine;

namespace Corvane;

/// <summary>The chat's process-wide state and the resets that put it back.</summary>
internal static class ChatState
{
    public static void Register()
    {
        // The restart unloads every bundle with its assets: the emoji table is read again from the reloaded one.
        ProcessState.Register(StateLifetime.Run, ChatResource.Reset, typeof(ChatResource));
        ProcessState.Register(StateLifetime.Process, Reset, typeof(ChatPool), typeof(ChatResource), typeof(ChatText), typeof(FrameChatText));
    }

    private static void Reset()
    {
        ChatPool.Reset();
        ChatResource.Reset();
        ChatText.ResetStatics();
        FrameChatText.ResetStatics();
    }
}
