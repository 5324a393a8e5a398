/*
 * Checks with generated text that a CheckAnswer survives formatting and parsing, and that the
 * parser accepts exactly the lines it should. The generators produce values the format can carry;
 * the second property feeds arbitrary text and compares TryParse with a rule worked out from the
 * split fields.
 */
using Corvane.Engine.Formats;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Corvane.Engine.Tests.Formats;

public sealed class CheckAnswerProperties
{
    /// <summary>
    /// A separator inside a value would shift the fields after it when the line is read back.
    /// </summary>
    private static readonly Gen<string> Field = HostileGen.Without(CheckAnswer.Separator);

    /// <summary>
    /// Parsing trims the center field, so text with outer blanks would not come back equal.
    /// </summary>
    private static readonly Gen<string> Trimmed = Field.Select(text => text.Trim());

    /// <summary>
    /// Either null or text that is not blank, so the round trip makes no claim about empty optional
    /// values.
    /// </summary>
    private static readonly Gen<string?> Optional = Gen.OneOf(Gen.Constant<string?>(null), Trimmed.Where(t => t.Length > 0).Select(t => (string?)t));

    private static readonly Gen<CheckAnswer> Answers =
        from package in Field
        from version in Field
        from abp in ArbMap.Default.GeneratorFor<int>()
        from center in Trimmed
        from notice in Trimmed
        from web in Optional
        from md5 in Optional
        from url in Optional
        select new CheckAnswer(package, version, abp, center, notice, web, md5, url);

    [Property(MaxTest = 300)]
    public Property A_formatted_answer_reads_back_the_same() =>
        Prop.ForAll(Answers.ToArbitrary(), answer =>
            CheckAnswer.TryParse(answer.Format(), out var read) && read == answer);

    [Property(MaxTest = 300)]
    public Property Any_text_is_accepted_exactly_when_it_has_five_fields_and_a_numeric_abp() =>
        Prop.ForAll(HostileGen.Text.ToArbitrary(), line =>
        {
            var fields = line.Split(CheckAnswer.Separator);
            // The count is tested before fields[2] is read, so short lines cannot fail on the
            // index. The fields p, v, 7, c, n are accepted; with x in place of 7 they are not.
            var expected = line.Length > 0 && fields.Length >= CheckAnswer.RequiredFields && int.TryParse(fields[2].Trim(), out _);
            var accepted = CheckAnswer.TryParse(line, out var answer);
            return accepted == expected
                && (!accepted || (answer!.PackageName == fields[0] && answer.StoreCheckVersion == fields[1] && answer.CenterUrl == fields[3].Trim()));
        });
}
