using System.Buffers.Binary;
using System.Text;

namespace Quorvane;

/// <summary>
/// Bounded little-endian reader of the save image: every read checks the bytes left, every
/// count is checked against them, and nesting is limited, so damaged data gives a
/// <see cref="SaveFormatException"/> and never a huge allocation or a stack overflow.
/// </summary>
public sealed class SaveReader
{
    /// <summary>Objects may nest this deep while reading, no deeper.</summary>
    public const int MaxDepth = SaveWriter.MaxDepth;

    private readonly byte[] data;
    private readonly int end;
    private int position;
    internal int depth;

    public SaveReader(byte[] data) : this(data, 0, data?.Length ?? 0) { }

    public SaveReader(byte[] data, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offset < 0 || count < 0 || offset + count > data.Length) throw new ArgumentOutOfRangeException(nameof(count));
        this.data = data;
        position = offset;
        end = offset + count;
    }

    public int Position => position;
    public int Remaining => end - position;

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || end - position < count)
            throw new SaveFormatException($"save data ends in the middle of a value: {count} bytes needed at offset {position}, {end - position} left");
        var span = new ReadOnlySpan<byte>(data, position, count);
        position += count;
        return span;
    }

    public byte ReadByte() => Take(1)[0];
    public byte PeekByte()
    {
        if (position >= end) throw new SaveFormatException($"save data ends at offset {position} where a value was expected");
        return data[position];
    }
    public bool ReadBool() => Take(1)[0] != 0;
    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
    public void Skip(int count) => Take(count);

    /// <summary>Reads either string form: UTF-8 (negative header) or UTF-16 (positive header).</summary>
    public string? ReadString()
    {
        int header = ReadInt32();
        if (header == -1) return null;
        if (header == 0) return string.Empty;
        if (header < 0)
        {
            int n = ~header;
            ReadInt32(); // length in UTF-16 code units: the decoder finds it again
            if (n > Remaining) throw new SaveFormatException($"string of {n} UTF-8 bytes at offset {position}, only {Remaining} bytes left");
            return Encoding.UTF8.GetString(Take(n));
        }
        if ((long)header * 2 > Remaining) throw new SaveFormatException($"string of {header} UTF-16 units at offset {position}, only {Remaining} bytes left");
        var bytes = Take(header * 2);
        return string.Create(header, bytes.ToArray(), static (chars, raw) =>
        {
            for (int i = 0; i < chars.Length; i++) chars[i] = (char)(raw[2 * i] | (raw[2 * i + 1] << 8));
        });
    }

    /// <summary>
    /// A collection count: −1 for a missing collection (returned as −1); any other negative
    /// count, or one whose elements cannot fit in the bytes left, fails.
    /// </summary>
    public int ReadCount(int minElementSize)
    {
        int start = position;
        int count = ReadInt32();
        if (count == -1) return -1;
        if (count < 0) throw new SaveFormatException($"invalid collection count {count} at offset {start}");
        if ((long)count * Math.Max(1, minElementSize) > Remaining)
            throw new SaveFormatException($"collection count {count} at offset {start} is larger than the {Remaining} bytes left");
        return count;
    }

    /// <summary>
    /// A union header: the tag, or −1 for a missing value. 0–249 is the tag, 250 is followed by
    /// a two-byte tag, 251–255 stand for a missing value.
    /// </summary>
    public int ReadUnionTag()
    {
        byte b = ReadByte();
        if (b < 250) return b;
        if (b == 250) return ReadUInt16();
        return -1;
    }

    internal void Enter(Type type)
    {
        if (++depth >= MaxDepth)
            throw new SaveFormatException($"save data nests deeper than {MaxDepth} objects at {type.Name} (offset {position})");
        if (!System.Runtime.CompilerServices.RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new SaveFormatException($"save data nests too deep for the stack at {type.Name} (offset {position})");
    }

    internal void Leave() => depth--;
}
