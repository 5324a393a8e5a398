using Corvane.TestSupport.Fixtures;
using FsCheck;
using FsCheck.Fluent;

namespace Corvane.Engine.Tests.Formats;

/// <summary>Generators of text that is mostly made of the characters readers split and trim on.</summary>
internal static class HostileGen
{
    public static Gen<string> Text { get; } = Gen.OneOf(
        Gen.Elements(HostileText.Characters).ArrayOf().Select(chars => new string(chars)),
        ArbMap.Default.GeneratorFor<NonNull<string>>().Select(text => text.Get));

    /// <summary>Text without the given separators, for round trips through a writer.</summary>
    public static Gen<string> Without(params char[] separators) =>
        Text.Select(text => string.Concat(text.Where(c => !separators.Contains(c) && !char.IsSurrogate(c))));
}
