using System.Numerics;
using System.Text;

namespace Quorvane;

/// <summary>
/// Reads the compact encoding of the configuration tables front to back. Every read is
/// bounded by the bytes that are left: a read that needs more fails with
/// <see cref="ConfigSerializationException"/> and leaves the position where it was, and
/// list and map sizes are lowered to the remaining byte count before anything is reserved.
/// </summary>
public sealed class ConfigBuffer
{
    private readonly byte[] bytes;
    private int position;
    private readonly int end;

    public ConfigBuffer(byte[] bytes) : this(bytes, 0, bytes?.Length ?? 0) { }

    public ConfigBuffer(byte[] bytes, int offset, int length)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (offset < 0 || length < 0 || offset > bytes.Length - length)
            throw new ArgumentOutOfRangeException(nameof(length), "range lies outside the array");
        this.bytes = bytes;
        position = offset;
        end = offset + length;
    }

    /// <summary>Read position in the underlying array.</summary>
    public int Position => position;

    /// <summary>Bytes not read yet.</summary>
    public int Remaining => end - position;

    private void Need(int n)
    {
        if (end - position < n)
            throw new ConfigSerializationException($"needs {n} byte(s) at position {position}, {end - position} left");
    }

    /// <summary>Compact 32-bit integer (also enums, sizes and row counts).</summary>
    public int ReadInt()
    {
        Need(1);
        uint h = bytes[position];
        if (h < 0x80)
        {
            position += 1;
            return (int)h;
        }
        if (h < 0xC0)
        {
            Need(2);
            uint x = ((h & 0x3F) << 8) | bytes[position + 1];
            position += 2;
            return (int)x;
        }
        if (h < 0xE0)
        {
            Need(3);
            uint x = ((h & 0x1F) << 16) | ((uint)bytes[position + 1] << 8) | bytes[position + 2];
            position += 3;
            return (int)x;
        }
        if (h < 0xF0)
        {
            Need(4);
            uint x = ((h & 0x0F) << 24) | ((uint)bytes[position + 1] << 16) | ((uint)bytes[position + 2] << 8) | bytes[position + 3];
            position += 4;
            return (int)x;
        }
        Need(5);
        uint v = ((uint)bytes[position + 1] << 24) | ((uint)bytes[position + 2] << 16) | ((uint)bytes[position + 3] << 8) | bytes[position + 4];
        position += 5;
        return (int)v;
    }

    /// <summary>Compact 64-bit integer.</summary>
    public long ReadLong()
    {
        Need(1);
        ulong h = bytes[position];
        int extra;
        ulong top;
        if (h < 0x80) { position += 1; return (long)h; }
        if (h < 0xC0) { extra = 1; top = h & 0x3F; }
        else if (h < 0xE0) { extra = 2; top = h & 0x1F; }
        else if (h < 0xF0) { extra = 3; top = h & 0x0F; }
        else if (h < 0xF8) { extra = 4; top = h & 0x07; }
        else if (h < 0xFC) { extra = 5; top = h & 0x03; }
        else if (h < 0xFE) { extra = 6; top = h & 0x01; }
        else if (h < 0xFF) { extra = 7; top = 0; }
        else { extra = 8; top = 0; }
        Need(1 + extra);
        ulong x = top;
        for (int i = 1; i <= extra; i++) x = (x << 8) | bytes[position + i];
        position += 1 + extra;
        return (long)x;
    }

    public float ReadFloat()
    {
        Need(4);
        float f = BitConverter.Int32BitsToSingle(System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(position, 4)));
        position += 4;
        return f;
    }

    public double ReadDouble()
    {
        Need(8);
        double d = BitConverter.Int64BitsToDouble(System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(position, 8)));
        position += 8;
        return d;
    }

    public bool ReadBool()
    {
        Need(1);
        return bytes[position++] != 0;
    }

    /// <summary>A compact size, then that many UTF-8 bytes; a size of 0 or below is the empty string.</summary>
    public string ReadString()
    {
        int start = position;
        int n = ReadInt();
        if (n <= 0) return "";
        if (end - position < n)
        {
            position = start;
            throw new ConfigSerializationException($"string of {n} byte(s) at position {start} runs past the end ({end - start} left)");
        }
        string s = Encoding.UTF8.GetString(bytes, position, n);
        position += n;
        return s;
    }

    public Vector3 ReadVector3()
    {
        Need(12);
        float x = ReadFloat(), y = ReadFloat(), z = ReadFloat();
        return new Vector3(x, y, z);
    }

    /// <summary>
    /// Size of a list or map. Every element takes at least one byte, so a size above the bytes
    /// left after it can only come from a cut or damaged file: that fails, with the position
    /// left where it was, instead of reading a shorter list. A negative size stays negative
    /// (creating the collection then fails).
    /// </summary>
    public int ReadSize()
    {
        int start = position;
        int n = ReadInt();
        int left = Remaining;
        if (n > left)
        {
            position = start;
            throw new ConfigSerializationException($"a list or map at position {start} claims {n} element(s), but only {left} byte(s) are left");
        }
        return n;
    }

    /// <summary>Room reserved for a map of n entries: n × 3 / 2 (a negative n stays negative).</summary>
    public static int MapCapacity(int n) => n < 0 ? n : (int)Math.Min((long)n * 3 / 2, int.MaxValue);
}

/// <summary>A configuration file could not be read: it ends too early or breaks the table's rules.</summary>
public sealed class ConfigSerializationException : Exception
{
    public ConfigSerializationException(string message, Exception? inner = null) : base(message, inner) { }

    /// <summary>The failure of a row, named by its table and its place among the rows (from 1).</summary>
    public static ConfigSerializationException InRow(string table, int row, int rows, ConfigSerializationException inner) =>
        new($"table {table}, row {row} of {rows}: {inner.Message}", inner);
}

/// <summary>Building the configuration tables failed; the message names the table file.</summary>
public sealed class ConfigTableException : Exception
{
    public ConfigTableException(string fileName, string message, Exception? inner = null) : base(message, inner)
    {
        FileName = fileName;
    }

    /// <summary>The table file ("tbproducer") whose table could not be built.</summary>
    public string FileName { get; }

    /// <summary>Where that file is (or was looked for) on disk, when known.</summary>
    public string? FilePath { get; set; }
}
