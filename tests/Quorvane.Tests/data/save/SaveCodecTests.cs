/*
 * Pins the byte format of SaveCodec, SaveWriter and SaveReader by comparing images with hex
 * written out by hand, and checks how reading copes with short, long, damaged and deeply nested
 * input. Numbers are little endian, and an object is a member count followed by its members in the
 * order of its SaveType attribute. A value declared as the base class Node carries a union tag in
 * front, so Serialize<Node> and a call with the concrete type give different bytes. The classes
 * used come from the codec fixtures, and the last test turns to the game's own saved classes.
 */
namespace Quorvane.Tests.data.save;

public class SaveCodecTests
{
    /// <summary>
    /// Spaces are dropped so that the literals can be grouped by field; an odd number of digits
    /// throws.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));
    private static string HexOf(byte[] bytes) => Convert.ToHexString(bytes);

    private static byte[] WriteString(string s)
    {
        var w = new SaveWriter();
        w.WriteString(s);
        return w.ToArray();
    }

    /// <summary>
    /// A string starts with the complement of its UTF-8 byte count, then the character count, then
    /// the bytes. For "abc" that is ~3 = -4, or FCFFFFFF, then 3; the two Chinese characters take
    /// six bytes, so ~6 = -7, or F9FFFFFF, then 2. Empty is a lone 0 and null a lone -1, which no
    /// complement of a positive length can equal.
    /// </summary>
    [Theory]
    [InlineData("abc", "FCFFFFFF 03000000 616263")]
    [InlineData("", "00000000")]
    [InlineData(null, "FFFFFFFF")]
    [InlineData("时间", "F9FFFFFF 02000000 E697B6E997B4")]
    public void Strings_have_the_fixed_bytes_and_read_back(string text, string hex)
    {
        Assert.Equal(HexOf(Hex(hex)), HexOf(WriteString(text)));
        Assert.Equal(text, new SaveReader(Hex(hex)).ReadString());
    }

    [Fact]
    public void A_utf16_string_reads_as_the_same_text()
    {
        // A positive first number selects the other form: it counts UTF-16 units, two bytes each
        // and low byte first, with no second count. The writer is not expected to produce this
        // form, but the reader must accept it.
        Assert.Equal("abc", new SaveReader(Hex("03000000 6100 6200 6300")).ReadString());
        Assert.Equal("时间", new SaveReader(Hex("02000000 F665 F495")).ReadString());
    }

    [Fact]
    public void Maps_and_lists_have_the_fixed_bytes()
    {
        // One entry: count 1, key 7, then the bool in four bytes, 01 and three zeros. A bool that
        // is a member of a class takes only one byte, as the last byte in
        // Members_follow_each_other_with_no_gaps shows.
        Assert.Equal("010000000700000001000000", HexOf(SaveCodec.Serialize(new Dictionary<int, bool> { [7] = true })));
        Assert.Equal("FFFFFFFF", HexOf(SaveCodec.Serialize<Dictionary<int, bool>>(null)));
        Assert.Equal("00000000", HexOf(SaveCodec.Serialize(new Dictionary<int, bool>())));
        Assert.Equal("02000000" + "05000000" + "FBFFFFFF", HexOf(SaveCodec.Serialize(new List<int> { 5, -5 })));
        // a long-keyed map of entities: key, then the value in union form
        Assert.Equal("01000000" + "0900000000000000" + "C8" + "04" + "FFFFFFFF" + "00000000" + "FFFFFFFF" + "0000000000000000",
            HexOf(SaveCodec.Serialize(new Dictionary<long, Node> { [9] = new SmallNode { name = "" } })));
    }

    [Fact]
    public void Union_headers_below_and_above_250_and_missing_values()
    {
        // Tag 200 is below 250 and fits the single byte C8; 04 is the member count. Then come
        // componentsDB, name and childrenDB, each null as -1, and the eight-byte Id.
        var small = SaveCodec.Serialize<Node>(new SmallNode { name = null, Id = 1 });
        Assert.Equal("C8" + "04" + "FFFFFFFF" + "FFFFFFFF" + "FFFFFFFF" + "0100000000000000", HexOf(small));

        var big = SaveCodec.Serialize<Node>(new BigNode());
        // Tags from 250 up are written as FA and two bytes: 60001 is EA61 in hex, so 61 EA, and 0B
        // counts the eleven members of BigNode.
        Assert.Equal("FA61EA0B", HexOf(big[..4]));

        // A missing object is the one byte FF whether or not its declared type is a union, unlike
        // strings and collections, whose null takes four bytes.
        Assert.Equal("FF", HexOf(SaveCodec.Serialize<Node>(null)));
        Assert.Equal("FF", HexOf(SaveCodec.Serialize<Counter>(null)));
        Assert.Equal("02" + "07000000" + "FFFFFFFF", HexOf(SaveCodec.Serialize(new Counter { value = 7 })));
    }

    [Fact]
    public void Members_follow_each_other_with_no_gaps()
    {
        var node = new BigNode
        {
            flags = new() { [1] = false },
            numbers = new(),
            counter = new Counter { value = 3, label = "x" },
            ratio = 1.5,
            scale = 2f,
            kind = Kind.Sea,
            on = true,
        };
        // Serialized as BigNode, so there is no tag before the member count 0B. Line by line: two
        // null sets and Id; the one-entry map; the empty list; the null map; the counter with its
        // own count 02 and "x" led by ~1 = FEFFFFFF; then 1.5, 2, Kind.Sea as 70000 = 11170 hex,
        // and one byte for the bool.
        string expected = "0B" + "FFFFFFFF" + "FFFFFFFF" + "0000000000000000"
            + "01000000" + "01000000" + "00000000"
            + "00000000"
            + "FFFFFFFF"
            + "02" + "03000000" + "FEFFFFFF" + "01000000" + "78"
            + "000000000000F83F" + "00000040" + "70110100" + "01";
        Assert.Equal(expected, HexOf(SaveCodec.Serialize(node)));
    }

    [Fact]
    public void A_tree_with_sets_a_long_keyed_map_and_concrete_members_round_trips()
    {
        var child = new SmallNode { name = "child", Id = 11 };
        var component = new Bag { Id = 12 };
        component.items.Add(new SmallNode { name = "in bag", Id = 13 });
        var root = new BigNode
        {
            Id = 10,
            componentsDB = new() { component },
            childrenDB = new() { child, new SmallNode { name = "second", Id = 14 } },
            flags = new() { [3] = true, [-1] = false },
            numbers = new() { 1, 2, 3 },
            cached = new() { [long.MaxValue] = new SmallNode { name = "cached", Id = long.MaxValue }, [5] = null },
            counter = new Counter { value = -9, label = "" },
            ratio = Math.PI,
            scale = 0.25f,
            kind = Kind.Pond,
            on = true,
        };

        // Goes through Node on both sides, so the reader has to pick BigNode from the tag; the
        // same holds for each element of the sets and the map.
        var back = (BigNode)SaveCodec.Deserialize<Node>(SaveCodec.Serialize<Node>(root));

        Assert.Equal(10, back.Id);
        var bag = Assert.IsType<Bag>(Assert.Single(back.componentsDB));
        Assert.Equal("in bag", Assert.IsType<SmallNode>(Assert.Single(bag.items)).name);
        // These compare sequences, so the order of sets and map keys must survive as well as their
        // content.
        Assert.Equal(new[] { "child", "second" }, back.childrenDB.Cast<SmallNode>().Select(n => n.name));
        Assert.Equal(new[] { 11L, 14L }, back.childrenDB.Select(n => n.Id));
        Assert.Equal(root.flags, back.flags);
        Assert.Equal(root.numbers, back.numbers);
        Assert.Equal(new[] { long.MaxValue, 5L }, back.cached.Keys);
        Assert.Equal("cached", ((SmallNode)back.cached[long.MaxValue]).name);
        Assert.Null(back.cached[5]);
        Assert.Equal(-9, back.counter.value);
        Assert.Equal("", back.counter.label);
        Assert.Equal(Math.PI, back.ratio);
        Assert.Equal(0.25f, back.scale);
        Assert.Equal(Kind.Pond, back.kind);
        Assert.True(back.on);
    }

    [Fact]
    public void An_empty_set_reads_back_empty_and_a_missing_one_missing()
    {
        // The two states differ only in the count, 0 for empty and -1 for missing, and code that
        // reads a save may depend on the difference.
        var back = SaveCodec.Deserialize<Bag>(SaveCodec.Serialize(new Bag { childrenDB = new() }));
        Assert.NotNull(back.childrenDB);
        Assert.Empty(back.childrenDB);
        Assert.Null(back.componentsDB);
    }

    [Fact]
    public void A_header_with_fewer_members_reads_the_rest_as_zero_values()
    {
        // SmallNode image of two members: componentsDB and name; childrenDB and Id are zero
        var node = SaveCodec.Deserialize<SmallNode>(Hex("02 FFFFFFFF FDFFFFFF 02000000 6869"));
        Assert.Equal("hi", node.name);
        Assert.Null(node.childrenDB);
        Assert.Equal(0, node.Id);

        // the zero value replaces what the constructor set
        Assert.Null(SaveCodec.Deserialize<SmallNode>(Hex("01 FFFFFFFF")).name);

        // a class can restore sound defaults for what the image lacks
        var bag = SaveCodec.Deserialize<Bag>(Hex("03 FFFFFFFF FFFFFFFF 0500000000000000"));
        Assert.Equal(5, bag.Id);
        Assert.NotNull(bag.items);
        Assert.Empty(bag.items);
    }

    [Fact]
    public void A_header_with_more_members_than_known_fails_clearly()
    {
        // SmallNode knows four members and the header claims five. The size of an unknown member
        // cannot be told, so reading has to stop, with the class and both counts in the message.
        var e = Assert.Throws<SaveFormatException>(() => SaveCodec.Deserialize<SmallNode>(Hex("05 FFFFFFFF FFFFFFFF FFFFFFFF 0000000000000000 00")));
        Assert.Contains("SmallNode", e.Message);
        Assert.Contains("4", e.Message);
        Assert.Contains("5", e.Message);
    }

    [Theory]
    [InlineData(0xFB)]
    [InlineData(0xFC)]
    [InlineData(0xFD)]
    [InlineData(0xFE)]
    [InlineData(0xFF)]
    public void Union_header_bytes_251_to_255_read_as_missing_and_take_one_byte(byte header)
    {
        // a set of two entity values: the missing one, then a SmallNode
        var bag = Hex("04 FFFFFFFF FFFFFFFF 0000000000000000 02000000").Concat(new[] { header })
            .Concat(SaveCodec.Serialize<Node>(new SmallNode { Id = 3 })).ToArray();
        var back = SaveCodec.Deserialize<Bag>(bag);
        Assert.Equal(2, back.items.Count);
        Assert.Contains(null, back.items);
        Assert.Contains(back.items, n => n is SmallNode { Id: 3 });
    }

    [Fact]
    public void Trailing_bytes_are_ignored()
    {
        // The reader stops after the two members of Counter, so the four extra bytes are not
        // looked at.
        var bytes = SaveCodec.Serialize(new Counter { value = 4 }).Concat(new byte[] { 1, 2, 3, 0xFF }).ToArray();
        Assert.Equal(4, SaveCodec.Deserialize<Counter>(bytes).value);
    }

    /// <summary>
    /// Cases break one part of the image each. 5A 00 is 90 and 11 27 is 10001, low byte first;
    /// FFFFFF7F is a count of 2147483647 and FEFFFFFF is -2, where only -1 means null; F0FFFFFF is
    /// -16, so 15 bytes of text that are not there; then two bytes of an eight-byte Id, and a tag
    /// with no member count.
    /// </summary>
    [Theory]
    [InlineData("FA 5A 00", "unknown union tag 90")] // no class has tag 90
    [InlineData("FA 11 27", "unknown union tag 10001")] // a game tag, but not a Node
    [InlineData("C8 04 FFFFFF7F", "larger than")] // count of a set far beyond the data
    [InlineData("C8 04 FEFFFFFF", "invalid collection count")]
    [InlineData("C8 04 FFFFFFFF F0FFFFFF 05000000", "only")] // string longer than the data
    [InlineData("C8 04 FFFFFFFF FFFFFFFF FFFFFFFF 0000", "ends in the middle")]
    [InlineData("C8", "ends")]
    public void Damaged_images_fail_with_a_clear_error(string hex, string expected)
    {
        var e = Assert.Throws<SaveFormatException>(() => SaveCodec.Deserialize<Node>(Hex(hex)));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Deep_nesting_fails_with_an_error_not_a_stack_overflow()
    {
        // each level: a Bag header and an items set holding one more Bag
        var level = Hex("FA62EA 04 FFFFFFFF FFFFFFFF 0000000000000000 01000000");
        // Each level is 24 bytes and claims just one element, so no count looks too large for the
        // data and only a depth limit can end the reading.
        var bytes = Enumerable.Repeat(level, 100_000).SelectMany(b => b).ToArray();
        var e = Assert.Throws<SaveFormatException>(() => SaveCodec.Deserialize<Node>(bytes));
        Assert.Contains("deep", e.Message);

        // writing is limited the same way
        var root = new Bag();
        var at = root;
        // Links the bags in a loop, since only the serializer should recurse; root ends up above
        // 1000 nested bags.
        for (int i = 0; i < 1000; i++) { var next = new Bag(); at.items.Add(next); at = next; }
        Assert.Contains("deep", Assert.Throws<SaveFormatException>(() => SaveCodec.Serialize<Node>(root)).Message);
    }

    [Fact]
    public void Random_and_truncated_bytes_only_ever_give_save_format_errors()
    {
        // A fixed seed gives the same inputs on each run, so a failure can be repeated.
        var random = new Random(1234);
        var good = SaveCodec.Serialize<Node>(new BigNode
        {
            childrenDB = new() { new SmallNode { name = "a" }, new Bag() },
            flags = new() { [1] = true }, numbers = new() { 1 }, cached = new() { [1] = new SmallNode() }, counter = new Counter(),
        });
        // Cuts the good image at each length from 0 to one byte short of whole.
        for (int i = 0; i < good.Length; i++)
            Try(good[..i]);
        for (int i = 0; i < 2000; i++)
        {
            var bytes = new byte[random.Next(1, 64)];
            random.NextBytes(bytes);
            // Half of the random inputs start with FA, to get past the first byte into the reading
            // of two-byte tags.
            if (i % 2 == 0) bytes[0] = 0xFA;
            Try(bytes);
            var flipped = (byte[])good.Clone();
            // The mask is 1 to 255 and never 0, so the byte is sure to change. The damaged image
            // may still decode, which is fine: Try accepts success or SaveFormatException, and any
            // other exception fails the test.
            flipped[random.Next(flipped.Length)] ^= (byte)random.Next(1, 256);
            Try(flipped);
        }

        static void Try(byte[] bytes)
        {
            try { SaveCodec.Deserialize<Node>(bytes); }
            catch (SaveFormatException) { }
        }
    }

    [Fact]
    public void Writing_an_entity_without_a_tag_fails_naming_the_class()
    {
        // As an element of a set of Node the value needs a tag, which is why a reader and writer
        // of its own do not help UntaggedNode here.
        var e = Assert.Throws<SaveFormatException>(() => SaveCodec.Serialize(new Bag { items = new() { new UntaggedNode() } }));
        Assert.Contains(typeof(UntaggedNode).FullName, e.Message);
        Assert.Contains("Node", e.Message);
        Assert.Throws<SaveFormatException>(() => SaveCodec.Serialize<Node>(new PlainNode()));
        Assert.False(SaveTypes.HasUnionTag(typeof(UntaggedNode)));
        Assert.False(SaveTypes.HasUnionTag(typeof(PlainNode)));
        Assert.True(SaveTypes.HasUnionTag(typeof(SmallNode)));
    }

    [Fact]
    public void Every_saved_class_of_the_game_declares_members_that_exist_and_tags_of_the_format()
    {
        var saved = typeof(SaveTypes).Assembly.GetTypes()
            .Where(t => t.GetCustomAttributes(typeof(SaveTypeAttribute), false).Length > 0).ToList();
        foreach (var type in saved)
        {
            var info = SaveTypes.Get(type); // fails on a misspelt member or an unsupported member type
            // Compares only the classes listed in SaveTagTable, by simple name; for others the Get
            // above is the whole check.
            if (SaveTagTable.Tags.TryGetValue(type.Name, out int tag)) Assert.Equal(tag, info.Tag);
            if (SaveTagTable.Untagged.Contains(type.Name)) Assert.False(info.HasTag);
        }
    }
}
