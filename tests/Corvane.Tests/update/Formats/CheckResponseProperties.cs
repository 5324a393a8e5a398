/*
 * Checks for arbitrary text that CheckResponse.TryParse either yields enough fields, which joined
 * by commas restore the line unchanged, or returns null fields.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Corvane.Tests.Update.Formats;

public sealed class CheckResponseProperties
{
    [Property(MaxTest = 300)]
    public Property Any_answer_is_split_into_its_fields_or_refused() =>
        Prop.ForAll(HostileGen.Text.ToArbitrary(), line =>
            CheckResponse.TryParse(line, out var fields)
                ? fields.Length >= CheckResponse.RequiredFields && string.Join(',', fields) == line
                : fields is null);
}
