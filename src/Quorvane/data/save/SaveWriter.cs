using System.Buffers.Binary;
using System.Text;

namespace Quorvane;

/// <summary>Little-endian byte writer of the save image, growing as it goes.</summary>
public sealed class SaveWriter
{
    /// <summary>Entity values in union form may nest this deep, no deeper.</summary>
    public const int MaxDepth = 1000;

    private byte[] buffer;
    private int position;
    internal int depth;

    public SaveWriter(int capacity = 4096) => buffer = new byte[Math.Max(16, capacity)];

    public int Length => position;

    public byte[] ToArray() => buffer.AsSpan(0, position).ToArray();

    private Span<byte> Take(int count)
    {
        if (buffer.Length - position < count)
        {
            int size = Math.Max(buffer.Length * 2, position + count);
            Array.Resize(ref buffer, size);
        }
        var span = buffer.AsSpan(position, count);
        position += count;
        return span;
    }

    public void WriteByte(byte value) => Take(1)[0] = value;
    public void WriteBool(bool value) => Take(1)[0] = value ? (byte)1 : (byte)0;
    public void WriteInt16(short value) => BinaryPrimitives.WriteInt16LittleEndian(Take(2), value);
    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);
    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);
    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);
    public void WriteUInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), value);
    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);
    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);

    /// <summary>Zero bytes (padding inside packed map entries).</summary>
    public void WriteZeros(int count) => Take(count).Clear();

    /// <summary>
    /// A string: −1 for none, 0 for empty, otherwise the complement of the UTF-8 byte count,
    /// the length in UTF-16 code units, then the UTF-8 bytes.
    /// </summary>
    public void WriteString(string? value)
    {
        if (value == null) { WriteInt32(-1); return; }
        if (value.Length == 0) { WriteInt32(0); return; }
        int n = Encoding.UTF8.GetByteCount(value);
        WriteInt32(~n);
        WriteInt32(value.Length);
        Encoding.UTF8.GetBytes(value, Take(n));
    }

    /// <summary>The count of a collection; −1 for a missing one.</summary>
    public void WriteCount(int count) => WriteInt32(count);

    /// <summary>The header of an object: member count, or 255 for a missing object.</summary>
    public void WriteObjectHeader(int memberCount) => WriteByte((byte)memberCount);
    public void WriteNullObject() => WriteByte(255);

    /// <summary>A union header: tags below 250 in one byte, others as 250 and two bytes.</summary>
    public void WriteUnionTag(int tag)
    {
        if (tag < 250) WriteByte((byte)tag);
        else { WriteByte(250); WriteUInt16((ushort)tag); }
    }
}
