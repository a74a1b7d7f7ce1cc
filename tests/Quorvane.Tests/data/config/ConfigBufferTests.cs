/*
 * Pins the binary format of the configuration data from both ends. Hand-written bytes go through
 * ConfigBuffer to fix how ints, longs, floats, strings and bools are encoded, and values written
 * by ConfigBufferWriter are read back to show that the two agree. The stream carries no type tags,
 * so reads must follow the order of the writes. A failed read of an int, float, string or size
 * must leave Position where it was.
 */
using System.Numerics;

namespace Quorvane.Tests.Config;

public class ConfigBufferTests
{
    private static ConfigBuffer Buf(params byte[] b) => new(b);

    /// <summary>
    /// The leading bits of the first byte give the length, and its other bits are the top of a
    /// big-endian value: 0x81 0x00 is (1 &lt;&lt; 8) + 0 = 256. A form longer than needed is
    /// accepted, so 0x80 0x05 is 5. In the five-byte form the low bits of the first byte do not
    /// count for an int, so 0xF5 gives 1 here.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x7F }, 127)]
    [InlineData(new byte[] { 0x80, 0x80 }, 128)]
    [InlineData(new byte[] { 0xBF, 0xFF }, 16383)]
    [InlineData(new byte[] { 0xC0, 0x40, 0x00 }, 16384)]
    [InlineData(new byte[] { 0xE0, 0x20, 0x00, 0x00 }, 2097152)]
    [InlineData(new byte[] { 0xF0, 0xFF, 0xFF, 0xFF, 0xFF }, -1)]
    [InlineData(new byte[] { 0xF5, 0x00, 0x00, 0x00, 0x01 }, 1)]
    [InlineData(new byte[] { 0x81, 0x00 }, 256)]
    [InlineData(new byte[] { 0x80, 0x05 }, 5)]
    public void CompactIntsDecodeAndConsumeTheirLength(byte[] bytes, int expected)
    {
        // The extra 0x2A is a one-byte 42, which reads correctly only if the int before it
        // consumed exactly its own bytes.
        var b = Buf(bytes.Concat(new byte[] { 0x2A }).ToArray());
        Assert.Equal(expected, b.ReadInt());
        Assert.Equal(bytes.Length, b.Position);
        Assert.Equal(42, b.ReadInt());
    }

    [Fact]
    public void CompactLongsOfEveryLength()
    {
        // Longs continue where ints stop: 0xFB carries two value bits (3) that go above the five
        // bytes after it, while 0xFE and 0xFF carry none and are followed by seven and eight
        // bytes.
        Assert.Equal(128L, Buf(0xF0, 0x00, 0x00, 0x00, 0x80).ReadLong());
        Assert.Equal(0x01020304050607L, Buf(0xFE, 1, 2, 3, 4, 5, 6, 7).ReadLong());
        Assert.Equal(unchecked((long)0x8102030405060708UL), Buf(0xFF, 0x81, 2, 3, 4, 5, 6, 7, 8).ReadLong());
        Assert.Equal((3L << 40) | 0x0102030405L, Buf(0xFB, 1, 2, 3, 4, 5).ReadLong());
        Assert.Equal((1L << 48) | 0x010203040506L, Buf(0xFD, 1, 2, 3, 4, 5, 6).ReadLong());
    }

    [Fact]
    public void FloatsStringsAndBools()
    {
        // Floats are little-endian, unlike the ints: 00 00 80 3F is 0x3F800000, which is 1.0.
        Assert.Equal(1.0f, Buf(0x00, 0x00, 0x80, 0x3F).ReadFloat());
        var empty = Buf(0x00, 0x41);
        Assert.Equal("", empty.ReadString());
        Assert.Equal(1, empty.Position);
        Assert.Equal("abc", Buf(0x03, (byte)'a', (byte)'b', (byte)'c').ReadString());
        Assert.Equal("", Buf(0xF0, 0xFF, 0xFF, 0xFF, 0xFE).ReadString());   // negative size
        Assert.True(Buf(0x02).ReadBool());
        Assert.False(Buf(0x00).ReadBool());
    }

    [Theory]
    [InlineData(new byte[] { 0x81 })]                       // 2-byte int, 1 byte left
    [InlineData(new byte[] { 0xF0, 0x00, 0x00 })]           // 5-byte int, 3 left
    [InlineData(new byte[] { })]
    public void ATruncatedIntFailsWithoutMoving(byte[] bytes)
    {
        var b = Buf(bytes);
        Assert.Throws<ConfigSerializationException>(() => b.ReadInt());
        Assert.Equal(0, b.Position);
    }

    [Fact]
    public void TruncatedFloatsAndStringsFailWithoutMoving()
    {
        var f = Buf(0x00, 0x00, 0x80);
        Assert.Throws<ConfigSerializationException>(() => f.ReadFloat());
        Assert.Equal(0, f.Position);
        // The size byte 5 can itself be read, so Position has to go back over it when only two of
        // the five bytes follow.
        var s = Buf(0x05, (byte)'a', (byte)'b');
        Assert.Throws<ConfigSerializationException>(() => s.ReadString());
        Assert.Equal(0, s.Position);
        Assert.Throws<ConfigSerializationException>(() => Buf(1, 2, 3, 4, 5, 6, 7).ReadDouble());
    }

    [Fact]
    public void ASizeLargerThanTheBytesLeftFailsInsteadOfReadingAShorterList()
    {
        // a list of ints claiming 0x0FFFFFFF elements with three one-byte elements behind it
        var b = Buf(0xEF, 0xFF, 0xFF, 0xFF, 7, 8, 9);
        // An element takes at least one byte, so a count above the number of bytes left cannot be
        // right. Failing here keeps a damaged count from reaching the code that builds the list.
        var e = Assert.Throws<ConfigSerializationException>(() => b.ReadSize());
        Assert.Contains("claims 268435455 element(s), but only 3 byte(s) are left", e.Message);
        Assert.Equal(0, b.Position);
        Assert.Equal(3, Buf(3, 7, 8, 9).ReadSize());   // exactly as many bytes as elements

        var w = new ConfigBufferWriter();
        w.WriteInt(1); w.WriteString("t"); w.WriteString("i");
        w.WriteInt(int.MaxValue);   // Params: a damaged size
        w.WriteInt(4); w.WriteInt(5);
        Assert.Throws<ConfigSerializationException>(() => new DocProp(new ConfigBuffer(w.ToArray())));
    }

    [Fact]
    public void ANegativeListSizeFailsWithAnArgumentError()
    {
        var w = new ConfigBufferWriter();
        w.WriteInt(1); w.WriteString("t"); w.WriteString("i");
        w.WriteInt(-3);
        Assert.ThrowsAny<ArgumentException>(() => new DocProp(new ConfigBuffer(w.ToArray())));
    }

    /// <summary>
    /// Both sides of each limit. Up to four bytes, a form of n bytes holds 7n bits, so 127 takes
    /// one byte and 128 takes two. From 1 &lt;&lt; 28 upwards, and for negative values, an int
    /// takes five.
    /// </summary>
    public static TheoryData<int, int> Ints => new()
    {
        { 0, 1 }, { 1, 1 }, { 127, 1 }, { 128, 2 }, { 16383, 2 }, { 16384, 3 }, { 2097151, 3 }, { 2097152, 4 },
        { 268435455, 4 }, { 268435456, 5 }, { int.MaxValue, 5 }, { -1, 5 }, { -300, 5 }, { int.MinValue, 5 },
    };

    [Theory]
    [MemberData(nameof(Ints))]
    public void WriterUsesTheShortestIntFormAndReadsBack(int value, int length)
    {
        var w = new ConfigBufferWriter();
        w.WriteInt(value);
        Assert.Equal(length, w.Length);
        var b = new ConfigBuffer(w.ToArray());
        Assert.Equal(value, b.ReadInt());
        Assert.Equal(0, b.Remaining);
    }

    /// <summary>
    /// The rule of 7 bits per byte holds up to eight bytes here, which is 56 bits. Larger values
    /// and negative ones take nine.
    /// </summary>
    public static TheoryData<long, int> Longs => new()
    {
        { 0, 1 }, { 127, 1 }, { 128, 2 }, { 16384, 3 }, { 268435455, 4 }, { 268435456, 5 }, { (1L << 35) - 1, 5 },
        { 1L << 35, 6 }, { (1L << 42) - 1, 6 }, { 1L << 42, 7 }, { (1L << 49) - 1, 7 }, { 1L << 49, 8 },
        { (1L << 56) - 1, 8 }, { 1L << 56, 9 }, { long.MaxValue, 9 }, { -1, 9 }, { long.MinValue, 9 }, { -123456789012, 9 },
    };

    [Theory]
    [MemberData(nameof(Longs))]
    public void WriterUsesTheShortestLongFormAndReadsBack(long value, int length)
    {
        var w = new ConfigBufferWriter();
        w.WriteLong(value);
        Assert.Equal(length, w.Length);
        var b = new ConfigBuffer(w.ToArray());
        Assert.Equal(value, b.ReadLong());
        Assert.Equal(0, b.Remaining);
    }

    [Fact]
    public void WriterThenReaderGivesBackEveryOtherType()
    {
        var w = new ConfigBufferWriter();
        w.WriteFloat(-1.5f);
        w.WriteFloat(float.Epsilon);
        w.WriteDouble(Math.PI);
        w.WriteDouble(-1e300);
        w.WriteBool(true);
        w.WriteBool(false);
        // Some of these characters need more than one byte, so a size counted in characters would
        // cut the text and shift the reads after it.
        w.WriteString("钓鱼 shop ✓");
        w.WriteString("");
        // 20000 is above 16383, so the size in front of this string needs the three-byte int form.
        w.WriteString(new string('x', 20000));
        w.WriteVector3(new Vector3(1, -2, 3.25f));
        var b = new ConfigBuffer(w.ToArray());
        Assert.Equal(-1.5f, b.ReadFloat());
        Assert.Equal(float.Epsilon, b.ReadFloat());
        Assert.Equal(Math.PI, b.ReadDouble());
        Assert.Equal(-1e300, b.ReadDouble());
        Assert.True(b.ReadBool());
        Assert.False(b.ReadBool());
        Assert.Equal("钓鱼 shop ✓", b.ReadString());
        Assert.Equal("", b.ReadString());
        Assert.Equal(20000, b.ReadString().Length);
        Assert.Equal(new Vector3(1, -2, 3.25f), b.ReadVector3());
        Assert.Equal(0, b.Remaining);
    }
}
