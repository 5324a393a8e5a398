using Corvane.TestSupport.Fixtures;
using FsCheck;
using FsCheck.Fluent;

namespace Corvane.Tests;

/// <summary>Generators of outside text: mostly the characters readers split, trim and match on, or anything at all.</summary>
internal static class HostileGen
{
    public static Gen<string> Text { get; } = Gen.OneOf(
        Gen.Elements(HostileText.Characters).ArrayOf().Select(chars => new string(chars)),
        ArbMap.Default.GeneratorFor<NonNull<string>>().Select(text => text.Get));

    /// <summary>Text an encoder accepts: no unpaired surrogate.</summary>
    public static Gen<string> Encodable { get; } = Text.Select(text => string.Concat(text.Where(c => !char.IsSurrogate(c))));
}
