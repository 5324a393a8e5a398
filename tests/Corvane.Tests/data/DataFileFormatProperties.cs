/*
 * Property tests for the data file format, run on generated input. Entry produces a value of each
 * kind the format stores and Maps combines such values under text keys; two properties write them,
 * read them back and compare with Same. The third feeds arbitrary bytes to the reader and accepts
 * either a result or InvalidDataException.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Corvane.Tests.Data;

public sealed class DataFileFormatProperties
{
    /// <summary>
    /// Floats are built from random int bits, which reaches NaN payloads and subnormals. Pairs are
    /// reduced to distinct keys first because ToDictionary throws on a duplicate.
    /// </summary>
    private static readonly Gen<object?> Entry = Gen.OneOf(
        Gen.Constant<object?>(null),
        ArbMap.Default.GeneratorFor<int>().Select(n => (object?)n),
        ArbMap.Default.GeneratorFor<int>().Select(bits => (object?)BitConverter.Int32BitsToSingle(bits)),
        HostileGen.Encodable.Select(text => (object?)text),
        Gen.Zip(HostileGen.Encodable, ArbMap.Default.GeneratorFor<bool>()).ListOf()
            .Select(pairs => (object?)pairs.DistinctBy(p => p.Item1).ToDictionary(p => p.Item1, p => p.Item2)));

    private static readonly Gen<Dictionary<string, object?>> Maps =
        Gen.Zip(HostileGen.Encodable, Entry).ListOf()
            .Select(pairs => pairs.DistinctBy(p => p.Item1).ToDictionary(p => p.Item1, p => p.Item2));

    /// <summary>
    /// Equal counts together with a successful lookup of each written key mean that no entry was
    /// lost, added or renamed.
    /// </summary>
    [Property(MaxTest = 300)]
    public Property A_written_map_reads_back_with_the_same_keys_types_and_values() =>
        Prop.ForAll(Maps.ToArbitrary(), map =>
            DataFileFormat.Deserialize(DataFileFormat.Serialize(map)) is Dictionary<string, object?> read
            && read.Count == map.Count
            && map.All(entry => read.TryGetValue(entry.Key, out var value) && Same(entry.Value, value)));

    [Property(MaxTest = 300)]
    public Property A_single_value_reads_back_the_same() =>
        Prop.ForAll(Entry.ToArbitrary(), value => Same(value, DataFileFormat.Deserialize(DataFileFormat.Serialize(value))));

    [Property(MaxTest = 300)]
    public Property Arbitrary_bytes_are_refused_with_a_format_error_only() =>
        Prop.ForAll(ArbMap.Default.ArbFor<byte[]>(), ArbMap.Default.ArbFor<bool>(), (bytes, withHeader) =>
        {
            bytes ??= [];
            // Random bytes would almost never begin with the right magic and version, so about
            // half the cases get them written in, provided the array has room.
            if (withHeader && bytes.Length >= DataFileFormat.HeaderLength)
            {
                DataFileFormat.Magic.CopyTo(bytes);
                BitConverter.TryWriteBytes(bytes.AsSpan(4), DataFileFormat.Version);
            }
            // Returning normally is fine too; any other exception type escapes and fails the
            // property.
            try
            {
                DataFileFormat.Deserialize(bytes);
            }
            catch (InvalidDataException)
            {
            }
        });

    // Floats compare by their bits, so NaN payloads and negative zero must survive too.
    private static bool Same(object? expected, object? actual) => (expected, actual) switch
    {
        (null, null) => true,
        (float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b),
        (Dictionary<string, bool> a, Dictionary<string, bool> b) => a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value),
        _ => Equals(expected, actual) && expected!.GetType() == actual!.GetType(),
    };
}
