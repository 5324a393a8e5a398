using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Corvane.Engine;

namespace Corvane;

/// <summary>The UI effects' process-wide caches: assets read from bundles, which a reset forgets.</summary>
internal static class EffectsProcessState
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Registered before any host code can fill the caches it names.")]
    internal static void Register() => ProcessState.Register(StateLifetime.Process, SharedEffectAssets.Reset, typeof(SharedEffectAssets));
}
