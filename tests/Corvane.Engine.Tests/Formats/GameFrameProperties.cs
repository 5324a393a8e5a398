/*
 * Checks that a game frame, a name and a payload joined by a bar, survives formatting and parsing,
 * and that arbitrary text is split at its first bar or refused.
 */
using Corvane.Engine.Formats;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Corvane.Engine.Tests.Formats;

public sealed class GameFrameProperties
{
    /// <summary>
    /// Bars are removed from names only: "a|b|c" reads as name "a" and payload "b|c", so a bar in a
    /// name would move into the payload.
    /// </summary>
    private static readonly Gen<string> Names = HostileGen.Text.Select(t => t.Replace("|", "", StringComparison.Ordinal));

    [Property(MaxTest = 300)]
    public Property A_formatted_frame_reads_back_its_name_and_payload() =>
        Prop.ForAll(Names.ToArbitrary(), HostileGen.Text.ToArbitrary(), (name, payload) =>
            GameFrame.TryParse(GameFrame.Format(name, payload), out var readName, out var readPayload)
            && readName == name && readPayload == payload);

    /// <summary>
    /// A name without a bar that formats back to the same text proves the split was at the first
    /// bar. Text without a bar must be refused with both results null.
    /// </summary>
    [Property(MaxTest = 300)]
    public Property Any_frame_splits_at_its_first_bar_or_carries_nothing() =>
        Prop.ForAll(HostileGen.Text.ToArbitrary(), text =>
            GameFrame.TryParse(text, out var name, out var payload)
                ? !name.Contains('|', StringComparison.Ordinal) && GameFrame.Format(name, payload) == text
                : !text.Contains('|', StringComparison.Ordinal) && name is null && payload is null);
}
