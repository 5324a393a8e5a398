using System.Buffers.Binary;

namespace Corvane.TestSupport.Fixtures;

/// <summary>Seeded damage to a valid file, for fuzzing its reader: flipped bits, overwritten bytes, truncation, extreme fields.</summary>
public static class ByteMutations
{
    public static byte[] Mutate(byte[] sample, Random random)
    {
        ArgumentNullException.ThrowIfNull(sample);
        ArgumentNullException.ThrowIfNull(random);
        var data = (byte[])sample.Clone();
        switch (random.Next(5))
        {
            case 0:
                for (var i = random.Next(1, 4); i > 0; i--)
                    data[random.Next(data.Length)] ^= (byte)(1 << random.Next(8));
                break;
            case 1:
                data[random.Next(data.Length)] = (byte)random.Next(256);
                break;
            case 2:
                return data[..random.Next(data.Length)];
            case 3:
                // A count or length field anywhere set to an extreme.
                BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(random.Next(data.Length - 4)), (int)Math.Clamp(Extreme(random, data.Length), int.MinValue, int.MaxValue));
                break;
            default:
                // An offset field anywhere set to an extreme.
                BinaryPrimitives.WriteInt64LittleEndian(data.AsSpan(random.Next(data.Length - 8)), Extreme(random, data.Length));
                break;
        }
        return data;
    }

    /// <summary>Runs <paramref name="read"/> on <paramref name="data"/>; any exception but <typeparamref name="TRefusal"/> fails, naming where and the bytes.</summary>
    public static void ReadOrRefuse<TRefusal>(byte[] data, Action<byte[]> read, string where)
        where TRefusal : Exception
    {
        ArgumentNullException.ThrowIfNull(read);
        try
        {
            read(data);
        }
        catch (TRefusal)
        {
        }
        catch (Exception e)
        {
            Assert.Fail($"{where} ({Convert.ToHexString(data)}): {e}");
        }
    }

    private static long Extreme(Random random, int length) => random.Next(7) switch
    {
        0 => long.MaxValue,
        1 => long.MinValue,
        2 => int.MaxValue,
        3 => int.MinValue,
        4 => -1,
        5 => length,
        _ => ushort.MaxValue,
    };
}
