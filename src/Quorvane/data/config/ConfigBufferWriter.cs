/*
 * Appends values to a growing byte buffer and hands back the filled part as a copy. Each write
 * reserves its bytes through Grow, which advances the length, so call order alone fixes the layout
 * and a reader must ask for the same types in the same order. Integers have a variable length, the
 * leading one bits of the first byte counting the extra bytes; floats and doubles are fixed-size
 * little-endian.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Quorvane;

/// <summary>Writes the compact encoding read by <see cref="ConfigBuffer"/>, always in the shortest form.</summary>
public sealed class ConfigBufferWriter
{
    private byte[] bytes = new byte[256];
    private int length;

    public int Length => length;

    public byte[] ToArray() => bytes.AsSpan(0, length).ToArray();

    private Span<byte> Grow(int n)
    {
        // The maximum covers a single write larger than the doubled buffer. A resize replaces the
        // array, so a span from an earlier call must not be written afterwards.
        if (length + n > bytes.Length) Array.Resize(ref bytes, Math.Max(bytes.Length * 2, length + n));
        var span = bytes.AsSpan(length, n);
        length += n;
        return span;
    }

    public void WriteByte(byte b) => Grow(1)[0] = b;

    public void WriteInt(int value)
    {
        uint u = (uint)value;
        if (u < 0x80) { WriteByte((byte)u); return; }
        // Two bytes hold 14 bits, high bits first: 300 (0x12C) becomes 0x81 0x2C.
        if (u < 0x4000) { var s = Grow(2); s[0] = (byte)(0x80 | (u >> 8)); s[1] = (byte)u; return; }
        if (u < 0x200000) { var s = Grow(3); s[0] = (byte)(0xC0 | (u >> 16)); s[1] = (byte)(u >> 8); s[2] = (byte)u; return; }
        if (u < 0x10000000) { var s = Grow(4); s[0] = (byte)(0xE0 | (u >> 24)); s[1] = (byte)(u >> 16); s[2] = (byte)(u >> 8); s[3] = (byte)u; return; }
        // Negative values end here, as the cast makes them at least 0x80000000; WriteLong takes
        // nine bytes for them.
        var t = Grow(5);
        t[0] = 0xF0;
        BinaryPrimitives.WriteUInt32BigEndian(t[1..], u);
    }

    public void WriteLong(long value)
    {
        ulong u = (ulong)value;
        if (u < 0x80) { WriteByte((byte)u); return; }
        (int extra, byte mark) = u switch
        {
            < 0x4000UL => (1, (byte)0x80),
            < 0x200000UL => (2, (byte)0xC0),
            < 0x10000000UL => (3, (byte)0xE0),
            < 0x8_0000_0000UL => (4, (byte)0xF0),
            < 0x400_0000_0000UL => (5, (byte)0xF8),
            < 0x2_0000_0000_0000UL => (6, (byte)0xFC),
            < 0x100_0000_0000_0000UL => (7, (byte)0xFE),
            _ => (8, (byte)0xFF),
        };
        var s = Grow(1 + extra);
        // From 7 extra bytes on, the first byte is all mark and carries no value bits.
        s[0] = extra >= 7 ? mark : (byte)(mark | (u >> (8 * extra)));
        for (int i = 0; i < extra; i++) s[extra - i] = (byte)(u >> (8 * i));
    }

    public void WriteFloat(float value) => BinaryPrimitives.WriteInt32LittleEndian(Grow(4), BitConverter.SingleToInt32Bits(value));

    public void WriteDouble(double value) => BinaryPrimitives.WriteInt64LittleEndian(Grow(8), BitConverter.DoubleToInt64Bits(value));

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteString(string value)
    {
        value ??= "";
        // The prefix counts UTF-8 bytes, not characters, and null is written like an empty string.
        int n = Encoding.UTF8.GetByteCount(value);
        WriteInt(n);
        Encoding.UTF8.GetBytes(value, Grow(n));
    }

    public void WriteVector3(Vector3 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
        WriteFloat(v.Z);
    }

    /// <summary>Size of a list or map.</summary>
    public void WriteSize(int n) => WriteInt(n);
}
