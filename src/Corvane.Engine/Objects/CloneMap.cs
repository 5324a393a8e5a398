namespace Corvane.Engine;

/// <summary>Original-to-copy pairs of one instantiation, so copies can point at copies instead of originals.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> _copies = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it was part of the cloned hierarchy, else the original.</summary>
    public T? Resolve<T>(T? original) where T : EngineObject
        => original is not null && _copies.TryGetValue(original, out var copy) ? (T)copy : original;

    internal void Add(EngineObject original, EngineObject copy) => _copies[original] = copy;
}
