/*
 * Builds small tables from bytes and checks how rows are decoded, indexed and rejected. A table
 * starts with a row count, followed by the rows' fields without separators; nested records, lists
 * and maps sit inline. The map tables tested here offer their rows both as a list in file order
 * and by key, while a one-row table exposes its fields directly. Most inputs come from the row
 * helpers, whose write order has to match the read order of the record they feed.
 */
using Quorvane.WorldConfig;

namespace Quorvane.Tests.Config;

public class ConfigTableTests
{
    private static ConfigBuffer Buf(params byte[] b) => new(b);

    /// <summary>
    /// Writes the row count, then lets each delegate append the fields of one row. Nothing marks
    /// where a row ends, so a delegate that writes a field too many or too few shifts the rows
    /// after it.
    /// </summary>
    private static ConfigBuffer Rows(params Action<ConfigBufferWriter>[] rows)
    {
        var w = new ConfigBufferWriter();
        w.WriteInt(rows.Length);
        foreach (var r in rows) r(w);
        return new ConfigBuffer(w.ToArray());
    }

    [Fact]
    public void TheByteExamplesDecodeAsDesigned()
    {
        // A one-row table still begins with its count: 0x01 is that count, and 0x81 0x2C is (1 <<
        // 8) + 44 = 300.
        Assert.Equal(300, new TbRateConfig(Buf(0x01, 0x81, 0x2C)).RateFeatureId);

        var research = new TbResearch(Buf(0x01, 0x01, 0x0A, 0x0B));
        var r = Assert.Single(research.DataList);
        Assert.Equal((1, 10, 11), (r.Id, r.Page1Id, r.Page2Id));

        var stars = new TbProducerStar(Buf(0x02, 0x00, 0x05, 0x01, 0x0A));
        Assert.Equal(5, stars.Get(0).StarInterval);
        Assert.Equal(10, stars.Get(1).StarInterval);

        // Twelve different values, so two fields read in swapped order would show.
        var world = new TbWorldConfig(Buf(0x01, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }, new[]
        {
            world.WorldBaseMul, world.WorldIdMul, world.WorldResetMul, world.WorldResetBaseMul, world.WorldResetIdMul,
            world.WorldResetTimesMul, world.WorldProgressFeatureId, world.SecondWorldUnlockFeatureId,
            world.ThirdWorldUnlockFeatureId, world.ProducerPeopleCount, world.IllustratedGemReward, world.MaxRareItem,
        });
    }

    [Fact]
    public void TypeIdsHashTheFullName()
    {
        // The literal pins one id as a number. The lines below show that the hashed name includes
        // the WorldConfig prefix for one type and has no prefix for the other.
        Assert.Equal(1449441509, new DocAdBool(Buf(0x01)).GetTypeId());
        Assert.Equal(DocWorldConfig.__ID__, ConfigBean.TypeIdOf("WorldConfig.DocWorldConfig"));
        Assert.Equal(DocProducer.__ID__, ConfigBean.TypeIdOf("DocProducer"));
    }

    [Theory]
    [InlineData(new byte[] { 0x00 })]
    [InlineData(new byte[] { 0xF0, 0xFF, 0xFF, 0xFF, 0xFF })]   // a negative count is an empty table too
    public void AnEmptyMapTable(byte[] bytes)
    {
        var t = new TbWorld(new ConfigBuffer(bytes));
        Assert.Empty(t.DataList);
        Assert.Empty(t.DataMap);
        Assert.Null(t.GetOrDefault(1));
        Assert.Throws<KeyNotFoundException>(() => t.Get(1));
        Assert.Throws<KeyNotFoundException>(() => t[1]);
    }

    private static Action<ConfigBufferWriter> Speed(int id, float speed) => w => { w.WriteInt(id); w.WriteFloat(speed); };

    [Fact]
    public void MapRowsKeepFileOrderAndAreFoundByKey()
    {
        // The ids are out of order on purpose: a list sorted by key would give 2, 5, 9. The Same
        // checks show that list and map share the row objects.
        var t = new TbProducerSpeed(Rows(Speed(5, 1), Speed(2, 2), Speed(9, 3)));
        Assert.Equal(new[] { 5, 2, 9 }, t.DataList.Select(r => r.Id));
        Assert.Same(t.DataList[1], t.Get(2));
        Assert.Same(t.DataList[2], t[9]);
        Assert.Same(t.DataMap[5], t.GetOrDefault(5));
    }

    [Fact]
    public void ARepeatedKeyFailsTheTable()
    {
        // The second row with id 1 must fail the table, not replace the first one.
        Assert.Throws<ArgumentException>(() => new TbProducerSpeed(Rows(Speed(1, 1), Speed(2, 2), Speed(1, 9))));
    }

    /// <summary>
    /// The row starts with two strings. Both get the same value here, so these rows do not tell
    /// which of them is the key.
    /// </summary>
    private static Action<ConfigBufferWriter> Text(string key, string cn, string en) => w =>
    {
        w.WriteString(key); w.WriteString(key); w.WriteString(cn); w.WriteString(en);
    };

    [Fact]
    public void TextsAreKeyedByTheirCaseSensitiveKey()
    {
        var t = new TbL10N(Rows(Text("ui_ok", "确定", "OK"), Text("UI_OK", "好", "Okay")));
        Assert.Equal("确定", t.Get("ui_ok").TextCn);
        Assert.Equal("Okay", t.Get("UI_OK").TextEn);
        Assert.Null(t.GetOrDefault("Ui_Ok"));
        Assert.Throws<ArgumentException>(() => new TbL10N(Rows(Text("a", "1", "1"), Text("a", "2", "2"))));
    }

    /// <summary>
    /// The order is the previous id, two flags of which the second is IsFree, the type, value and
    /// power of the cost, the advertisement flag, and an empty collection at the end. The nested
    /// cost and flag have no header of their own.
    /// </summary>
    private static Action<ConfigBufferWriter> Unlock(int pre, CurrencyType type, int value, int power, bool ad) => w =>
    {
        w.WriteInt(pre); w.WriteBool(false); w.WriteBool(true);
        w.WriteInt((int)type); w.WriteInt(value); w.WriteInt(power);
        w.WriteBool(ad);
        w.WriteSize(0);
    };

    [Fact]
    public void UnlockConditionsAreKeyedByTheirPreviousIdAndReadTheirNestedRecordsInline()
    {
        var t = new TbUnlockCondition(Rows(Unlock(7, CurrencyType.Money, 3, 2, true), Unlock(3, CurrencyType.Gem, 7, 0, false)));
        var a = t.Get(7);
        Assert.True(a.IsFree);
        Assert.Equal(CurrencyType.Money, a.Cost.Info.type);
        // 3 * 10^2 = 300, as the power is a decimal exponent.
        Assert.Equal(300.0, a.Cost.Info.doubleValue);
        Assert.True(a.AdBool.IsAd);
        Assert.Equal(7, t.Get(3).Cost.Info.value);
        Assert.Null(t.GetOrDefault(1));
    }

    [Fact]
    public void StarsAreKeyedByStar()
    {
        var w = new ConfigBufferWriter();
        w.WriteInt(2);
        // Star 3 is the first of only two rows, so a lookup by position would not find it.
        w.WriteInt(3); w.WriteInt(30);
        w.WriteInt(0); w.WriteInt(10);
        var t = new TbProducerStar(new ConfigBuffer(w.ToArray()));
        Assert.Equal(30, t.Get(3).StarInterval);
    }

    private static Action<ConfigBufferWriter> Unit(int id, string symbol) => w => { w.WriteInt(id); w.WriteString(symbol); };

    [Fact]
    public void NumberUnitsAreFoundByIdAndBySymbol()
    {
        var t = new TbNumberUnit(Rows(Unit(0, "K"), Unit(1, "M"), Unit(2, "B")));
        // Two indexes lead to the same row objects: the int overload looks up the id, the string
        // overload the symbol. The last check repeats only the symbol, under different ids, and
        // the table still fails.
        Assert.Same(t.Get(1), t.Get("M"));
        Assert.Equal(2, t.GetOrDefault("B").Id);
        Assert.Null(t.GetOrDefault("T"));
        Assert.Throws<KeyNotFoundException>(() => t.Get("T"));
        Assert.Throws<ArgumentException>(() => new TbNumberUnit(Rows(Unit(0, "K"), Unit(1, "K"))));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void AOneRowTableNeedsExactlyOneRow(int count)
    {
        var w = new ConfigBufferWriter();
        w.WriteInt(count);
        // Writes as many rows as the count claims, so the count is the only thing wrong with the
        // data. A negative count gets no rows.
        for (int i = 0; i < Math.Max(count, 0); i++) w.WriteInt(5);
        var e = Assert.Throws<ConfigSerializationException>(() => new TbRateConfig(new ConfigBuffer(w.ToArray())));
        Assert.Equal("table mode=one, but size != 1", e.Message);
    }

    [Fact]
    public void BytesAfterTheLastRowAreIgnored()
    {
        Assert.Equal(4, new TbAchievementConfig(Buf(0x01, 0x04, 0xFF, 0xFF)).AchievementFeatureId);
        Assert.Single(new TbProducerSpeed(Buf(0x01, 0x01, 0, 0, 0x80, 0x3F, 0x99)).DataList);
    }

    [Fact]
    public void ARowThatEndsEarlyFailsTheTable()
    {
        // The count claims two rows. Row 1 is whole, with speed 1.0, but row 2 has only one of the
        // four bytes of its float.
        Assert.Throws<ConfigSerializationException>(() => new TbProducerSpeed(Buf(0x02, 0x01, 0, 0, 0x80, 0x3F, 0x02, 0x00)));
    }

    /// <summary>
    /// Money gives value * 10^power when the power is above 0 and the plain value otherwise, so a
    /// power of -1 gives 3.0, not 0.3. Gem puts its amount in Info.value and ignores the power: 7
    /// with power 4 stays 7. MusicalCoin and None both give type None with zero amounts.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Money, 3, 2, CurrencyType.Money, 300.0, 0)]
    [InlineData(CurrencyType.Money, 3, 0, CurrencyType.Money, 3.0, 0)]
    [InlineData(CurrencyType.Money, 3, -1, CurrencyType.Money, 3.0, 0)]
    [InlineData(CurrencyType.Gem, 7, 4, CurrencyType.Gem, 0.0, 7)]
    [InlineData(CurrencyType.MusicalCoin, 7, 1, CurrencyType.None, 0.0, 0)]
    [InlineData(CurrencyType.None, 7, 1, CurrencyType.None, 0.0, 0)]
    public void CurrencyAmounts(CurrencyType type, int value, int power, CurrencyType infoType, double money, int count)
    {
        var w = new ConfigBufferWriter();
        w.WriteInt((int)type); w.WriteInt(value); w.WriteInt(power);
        var c = DocCurrency.DeserializeDocCurrency(new ConfigBuffer(w.ToArray()));
        Assert.Equal(infoType, c.Info.type);
        Assert.Equal(money, c.Info.doubleValue);
        Assert.Equal(count, c.Info.value);
    }

    [Fact]
    public void RecordsWithListsOfRecordsReadEachElementInline()
    {
        var w = new ConfigBufferWriter();
        w.WriteInt(2);
        // turntable 1: two entries, each a five-value reward followed by its weight
        w.WriteInt(1); w.WriteSize(2);
        w.WriteInt(11); w.WriteInt((int)TurntableRewardType.Money); w.WriteString("s"); w.WriteFloat(2.5f); w.WriteInt(0); w.WriteInt(30);
        w.WriteInt(12); w.WriteInt((int)TurntableRewardType.Diamond); w.WriteString(""); w.WriteFloat(5); w.WriteInt(1); w.WriteInt(70);
        // turntable 2: empty, the next row follows directly
        w.WriteInt(2); w.WriteSize(0);
        var t = new TbTurntableReward(new ConfigBuffer(w.ToArray()));
        // The weights come out as 30 and 70 only if each reward before them consumed exactly its
        // five values.
        Assert.Equal(new[] { 30, 70 }, t.Get(1).Rewards.Select(r => r.Weight));
        Assert.Equal(TurntableRewardType.Diamond, t.Get(1).Rewards[1].Reward.Type);
        Assert.Empty(t.Get(2).Rewards);

        var p = new ConfigBufferWriter();
        p.WriteInt(1); p.WriteInt(4); p.WriteString("pack"); p.WriteSize(0);
        Assert.Empty(new TbRewardRewardPack(new ConfigBuffer(p.ToArray())).Get(4).Rewards);
    }

    [Fact]
    public void MapsInsideARowReadKeyThenValueAndRejectARepeatedKey()
    {
        ConfigBuffer Reset(params (int k, string v)[] entries)
        {
            var w = new ConfigBufferWriter();
            w.WriteInt(1);
            w.WriteInt(1); w.WriteInt(50);
            w.WriteSize(entries.Length);
            foreach (var (k, v) in entries) { w.WriteInt(k); w.WriteString(v); }
            // A second, empty collection and two strings close the row. NextResetIconPath is the
            // last string, so finding "b" in it shows that the map consumed exactly its own
            // entries.
            w.WriteSize(0); w.WriteString("a"); w.WriteString("b");
            return new ConfigBuffer(w.ToArray());
        }
        var row = new TbProducerReset(Reset((1, "x"), (2, "y"))).Get(1);
        Assert.Equal("y", row.ResetIconPathMap[2]);
        Assert.Equal("b", row.NextResetIconPath);
        Assert.Throws<ArgumentException>(() => new TbProducerReset(Reset((1, "x"), (1, "y"))));
    }

    [Fact]
    public void TextFormOfRecords()
    {
        var w = new ConfigBufferWriter();
        w.WriteInt((int)CurrencyType.Money); w.WriteInt(3); w.WriteInt(2);
        // Enums print by name and a comma follows the last field too, but not the last list
        // element. ShippedTables.Dump compares tables by this text, so a field left out of it
        // could change without those comparisons noticing.
        Assert.Equal("{ Type:Money,Value:3,ValuePower:2,}", new DocCurrency(new ConfigBuffer(w.ToArray())).ToString());

        var p = new ConfigBufferWriter();
        p.WriteInt(1); p.WriteString("a"); p.WriteString("b"); p.WriteSize(2); p.WriteInt(4); p.WriteInt(-5);
        Assert.Equal("{ Id:1,Type:a,Icon:b,Params:[4,-5],}", new DocProp(new ConfigBuffer(p.ToArray())).ToString());
    }
}
