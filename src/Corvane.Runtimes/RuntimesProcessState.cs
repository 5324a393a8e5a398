/*
 * Hands ProcessState a reset delegate for each piece of static state, with the types it covers.
 * The runtime calls Register once, as a module initializer, so it must stay static, parameterless
 * and void.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Corvane.Engine;
using Corvane.Runtimes.Tweening;
using Corvane.Runtimes.Web;

namespace Corvane.Runtimes;

/// <summary>The packages' process-wide state: the channel SDK's settings and instance, the web notifications and the running tweens.</summary>
internal static class RuntimesProcessState
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The whole list is registered before any package code can touch the state it names.")]
    internal static void Register()
    {
        ProcessState.Register(StateLifetime.Process, ChannelSdk.ChannelSdkSettings.Reset, typeof(ChannelSdk.ChannelSdkSettings));
        ProcessState.Register(StateLifetime.Process, ChannelSdk.ChannelSdk.ResetInstance, typeof(ChannelSdk.ChannelSdk));
        // One reset is registered for both types, so WebDispatcher.Reset has to answer for
        // WebLog's state too.
        ProcessState.Register(StateLifetime.Process, WebDispatcher.Reset, typeof(WebDispatcher), typeof(WebLog));
        ProcessState.Register(StateLifetime.Process, TweenRunner.Reset, typeof(TweenRunner));
    }
}
