/*
 * Checks how id generators pack a time, a process and a counter into one long, and how the frame
 * clock and the local midnights follow the clock. Each test starts a game at a known clock
 * reading, asks the static generators or time helpers for values, and takes the results apart with
 * the id structs. The exact numbers rely on the clock standing still between explicit steps and on
 * how many ids the test has already used, so an added or moved generator call shifts later
 * expectations. Midnight cases come as rows of a zone, a UTC reading and the two expected
 * timestamps.
 */
namespace Quorvane.Tests
{
    /// <summary>
    /// The generators and clocks are reached through statics, so xUnit must not run this class in
    /// parallel with others of the same collection.
    /// </summary>
    [Collection("GameStatics")]
    public class IdAndClockTests
    {
        /// <summary>
        /// 2020-01-01 00:00 UTC in Unix milliseconds. The time fields of plain and unit ids count
        /// whole seconds from here.
        /// </summary>
        private const long Epoch2020 = 1577836800000;

        [Fact]
        public void Ids_carry_the_second_process_and_counter_and_reset_on_a_new_second()
        {
            using var game = TestGame.Start(typeof(IdAndClockTests));
            // Integer division drops the part of a second, as the time field holds whole seconds
            // only.
            uint second = (uint)((game.Clock.NowMilliseconds - Epoch2020) / 1000);
            long a = IdGenerator.Instance.GenerateId();
            long b = IdGenerator.Instance.GenerateId();
            var sa = new IdStruct(a);
            Assert.Equal(second, sa.Time);
            Assert.Equal(1, sa.Process);
            // The process field starts at bit 16, so process 1 shows up as exactly that bit.
            Assert.NotEqual(0, a & (1 << 16));
            Assert.Equal(a + 1, b); // same second: only the counter differs

            // A step of 1000 ms crosses one second boundary whatever the milliseconds of the start
            // were, so the time field must rise by one and the counter go back to 0.
            game.Step(1000);
            var sc = new IdStruct(IdGenerator.Instance.GenerateId());
            Assert.Equal(second + 1, sc.Time);
            Assert.Equal(0, sc.Value);
            // Rebuilding from the three fields must give the same long, which shows that no bits
            // fall outside them.
            Assert.Equal(sa.ToLong(), new IdStruct(sa.Time, sa.Process, sa.Value).ToLong());
            Assert.Equal($"process: 1, time: {second}, value: {sa.Value}", sa.ToString());

            long inst = IdGenerator.Instance.GenerateInstanceId();
            // Instance ids keep 18 bits for the counter instead of 16, so process 1 is bit 18
            // here.
            Assert.NotEqual(0, inst & (1 << 18));
            Assert.Equal(1, new InstanceIdStruct(inst).Process);
        }

        [Fact]
        public void A_clock_set_back_keeps_ids_rising_and_overflow_borrows_the_next_second()
        {
            using var game = TestGame.Start(typeof(IdAndClockTests));
            var seen = new HashSet<long>();
            long last = 0;
            for (int i = 0; i < 5; i++)
            {
                long id = IdGenerator.Instance.GenerateId();
                Assert.True(id > last);
                last = id;
                seen.Add(id);
            }
            // From here the clock is behind the last id. The generator has to stay on the second
            // it already reached, or the ids below would be smaller than earlier ones or repeat
            // them.
            game.FrameAt(game.Clock.NowMilliseconds - 3600_000); // an hour back
            for (int i = 0; i < 5; i++)
            {
                long id = IdGenerator.Instance.GenerateId();
                Assert.True(id > last);
                // Add returns false for an id already seen, so this catches repeats from before
                // the clock went back as well.
                Assert.True(seen.Add(id));
                last = id;
            }

            // Taken from the last id and not from the clock, which now reads an hour less.
            uint second = new IdStruct(last).Time;
            game.Log.Entries.Clear();
            long over = 0;
            // 70000 calls are more than one second's 16-bit counter can give but fewer than two
            // seconds' worth, so exactly one second is borrowed. The clock does not move in the
            // loop; the extra second comes from the overflow alone.
            for (int i = 0; i < 70000; i++) over = IdGenerator.Instance.GenerateId();
            Assert.Equal(second + 1, new IdStruct(over).Time);
            Assert.Contains(game.Log.ErrorTexts, t => t.StartsWith("id count per sec overflow: ", StringComparison.Ordinal) && t.EndsWith($" {second + 1}", StringComparison.Ordinal));
        }

        [Fact]
        public void Restored_ids_raise_the_floor_of_later_ids()
        {
            using var game = TestGame.Start(typeof(IdAndClockTests));
            // saved an hour ahead of this run's clock
            long saved = new IdStruct((uint)((game.Clock.NowMilliseconds + 3600_000 - Epoch2020) / 1000), 1, 3).ToLong();
            // Adding an entity that already has an Id is what raises the floor. With the clock
            // alone, the next id would carry a time 3600 seconds lower than the saved one.
            game.Scene.AddChild(new EntityTests.SavedChild { Id = saved });
            Assert.True(IdGenerator.Instance.GenerateId() > saved);
        }

        /// <summary>
        /// The zone has 10 bits, so 0 to 1023 fit. 1024 would need an eleventh bit, which belongs
        /// to the time field, and a negative zone has no encoding; both are refused with an
        /// exception instead of being cut to size.
        /// </summary>
        [Theory]
        [InlineData(0, true)]
        [InlineData(1023, true)]
        [InlineData(1024, false)]
        [InlineData(-1, false)]
        public void Unit_ids_carry_their_zone(int zone, bool ok)
        {
            using var game = TestGame.Start(typeof(IdAndClockTests));
            if (!ok)
            {
                Assert.Throws<Exception>(() => IdGenerator.Instance.GenerateUnitId(zone));
                return;
            }
            long id = IdGenerator.Instance.GenerateUnitId(zone);
            Assert.Equal(zone, UnitIdStruct.GetUnitZone(id));
            Assert.Equal(1, new UnitIdStruct(id).ProcessMode);
        }

        [Fact]
        public void Layouts_pack_and_unpack_as_written()
        {
            // The packed values are written out with shifts, independently of the structs. A round
            // trip alone would still pass if packing and unpacking shared the same wrong shift.
            var cases = new (long packed, string text, Func<long, string> unpack, Func<long, long> repack)[]
            {
                // Id: value bits 0-15, process bits 16-33, time bits 34-63
                ((5L << 34) | (1L << 16) | 7, "process: 1, time: 5, value: 7", x => new IdStruct(x).ToString(), x => new IdStruct(x).ToLong()),
                // instance id: value bits 0-17, process bits 18-35, time bits 36-63
                ((9L << 36) | (1L << 18) | 262142, "process: 1, value: 262142 time: 9", x => new InstanceIdStruct(x).ToString(), x => new InstanceIdStruct(x).ToLong()),
                // unit id: value bits 0-15, process mode bits 16-23, zone bits 24-33, time bits 34-63
                ((3L << 34) | (1023L << 24) | (1L << 16) | 2, "ProcessMode: 1, value: 2 time: 3", x => new UnitIdStruct(x).ToString(), x => new UnitIdStruct(x).ToLong()),
            };
            foreach (var (packed, text, unpack, repack) in cases)
            {
                Assert.Equal(text, unpack(packed));
                Assert.Equal(packed, repack(packed));
            }
            // With time 0 only process and value remain: 1 << 16 is 65536, plus 3. The instance id
            // below has its process at bit 18, hence 262144.
            Assert.Equal(65536 | 3, new IdStruct(0, 1, 3).ToLong());
            Assert.Equal(262144 | 3, new InstanceIdStruct(1, 3).ToLong());
            // Zone 1023 sets all ten zone bits, so a mask that is too narrow, or a neighbouring
            // field leaking in, would change the result.
            Assert.Equal(1023, UnitIdStruct.GetUnitZone(new UnitIdStruct(1023, 1, 3, 2).ToLong()));
        }

        [Fact]
        public void The_first_ids_of_the_start_second_count_from_one_and_every_kind_overflows_into_the_next_second()
        {
            using var game = TestGame.Start(TestGame.DefaultStart, null, false, typeof(IdAndClockTests)); // no root: no ids used yet
            // The counter starts at 1 in the start second but at 0 in later ones. The three calls
            // here also use up one id of each kind, which the loop counts below allow for.
            Assert.Equal(1, new IdStruct(IdGenerator.Instance.GenerateId()).Value);
            Assert.Equal(1u, new InstanceIdStruct(IdGenerator.Instance.GenerateInstanceId()).Value & 0x3ffff);
            Assert.Equal(1, new UnitIdStruct(IdGenerator.Instance.GenerateUnitId(3)).Value);

            // one second gives at most 262143 instance ids (values up to 262142); the next borrows a second
            game.Log.Entries.Clear();
            var first = new InstanceIdStruct(IdGenerator.Instance.GenerateInstanceId());
            long last = 0;
            // Value 1 was used above and the first id here has value 2, so 262140 more calls end
            // exactly on 262142, the last value before the overflow.
            for (int i = 0; i < 262142 - 2; i++) last = IdGenerator.Instance.GenerateInstanceId();
            Assert.Equal(262142u, new InstanceIdStruct(last).Value);
            Assert.Empty(game.Log.Errors);
            // One call more at the same clock reading: the time goes up by one, the value restarts
            // at 0 and an error is logged.
            var over = new InstanceIdStruct(IdGenerator.Instance.GenerateInstanceId());
            Assert.Equal((first.Time + 1, 0u), (over.Time, over.Value));
            Assert.Equal($"instanceid count per sec overflow: {first.Time} {first.Time + 1}", Assert.Single(game.Log.ErrorTexts));

            game.Log.Entries.Clear();
            UnitIdStruct u = default;
            // One unit id was used above with value 1. Of these 65534 calls the first 65533 reach
            // value 65534, and the last one overflows to value 0 of the next second.
            for (int i = 0; i < 65534; i++) u = new UnitIdStruct(IdGenerator.Instance.GenerateUnitId(3));
            uint unitSecond = (uint)((game.Clock.NowMilliseconds - Epoch2020) / 1000);
            Assert.Equal((unitSecond + 1, (ushort)0), (u.Time, u.Value));
            Assert.StartsWith("unitid count per sec overflow: ", Assert.Single(game.Log.ErrorTexts));
            // The zone must survive the overflow; only time and value change.
            Assert.Equal(3, new UnitIdStruct(u.ToLong()).Zone);
        }

        /// <summary>
        /// Starting exactly at the 2020 epoch makes the elapsed seconds 0, which the generator does
        /// not accept as a last time: it warns and goes on from 1.
        /// </summary>
        [Fact]
        public void A_clock_reading_of_zero_at_start_warns_and_starts_from_second_one()
        {
            using var game = TestGame.Start(Epoch2020, null, false, typeof(IdAndClockTests));
            var warnings = game.Log.Entries.Where(e => e.Level == Quorvane.Engine.Logging.LogLevel.Warning).Select(e => e.Message).ToList();
            Assert.Contains("lastIdTime less than 0: 0", warnings);
            Assert.Contains("lastUnitIdTime less than 0: 0", warnings);
            Assert.Equal(1u, new IdStruct(IdGenerator.Instance.GenerateId()).Time);
        }

        [Fact]
        public void The_time_field_wraps_after_two_to_the_thirty_seconds()
        {
            // 2054-01-09 13:37:04 UTC
            using var game = TestGame.Start(Epoch2020 + (1L << 30) * 1000, null, false, typeof(IdAndClockTests));
            Assert.Equal(new DateTime(2054, 1, 9, 13, 37, 4, DateTimeKind.Utc), DateTimeOffset.FromUnixTimeMilliseconds(game.Clock.NowMilliseconds).UtcDateTime);
            // The time field has 30 bits, and 2^30 seconds after the epoch needs a 31st, which is
            // lost, so the field reads 0 again.
            Assert.Equal(0u, new IdStruct(IdGenerator.Instance.GenerateId()).Time);
        }

        [Fact]
        public void Instance_ids_stay_distinct_when_the_local_new_year_comes_before_utc()
        {
            // 23:00 UTC on 31 Dec, already 1 Jan two hours east: the seconds since this year wrap around
            var east2 = TimeZoneInfo.CreateCustomTimeZone("East2", TimeSpan.FromHours(2), "East2", "East2");
            long at = new DateTimeOffset(2026, 12, 31, 23, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
            using var game = TestGame.Start(at, east2, false, typeof(IdAndClockTests));
            var ids = new HashSet<long>();
            // Only distinctness is asked for, not order, as the wrapped time says nothing about
            // which id is newer.
            for (int i = 0; i < 1000; i++) Assert.True(ids.Add(IdGenerator.Instance.GenerateInstanceId()));
        }

        /// <summary>
        /// The time field starts at bit 34, so its top bit, worth 2^29 seconds, lands on bit 63,
        /// the sign of a long. Ids made while that bit is set are negative, and a signed comparison
        /// puts them below earlier ones.
        /// </summary>
        [Fact]
        public void Late_ids_have_bit_63_set()
        {
            // 2037-01-04 18:48:32 UTC = 2020 + 2^29 seconds
            long at = Epoch2020 + (1L << 29) * 1000;
            using var game = TestGame.Start(at, null, false, typeof(IdAndClockTests));
            Assert.True(IdGenerator.Instance.GenerateId() < 0);
        }

        [Fact]
        public void Frame_clock_is_fixed_per_frame_while_client_now_reads_the_clock()
        {
            using var game = TestGame.Start(typeof(IdAndClockTests));
            long frame = TimeHelper.ClientFrameTime();
            // Moves the clock without running a frame, so the two readings drift apart. 1999 ms
            // also shows that the seconds reading is cut off and not rounded.
            game.Clock.Advance(1999);
            Assert.Equal(frame, TimeHelper.ClientFrameTime());
            Assert.Equal(frame + 1999, TimeHelper.ClientNow());
            Assert.Equal((frame + 1999) / 1000, TimeHelper.ClientNowSeconds());
            // The update takes the new clock reading as the frame time.
            Game.Update();
            Assert.Equal(frame + 1999, TimeHelper.ClientFrameTime());

            TimeInfo.Instance.TimeZone = 8;
            Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc), TimeInfo.Instance.ToDateTime(0));
            var d = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            // The date is read as local time of zone +8, so its timestamp lies 8 hours before that
            // of the same date in zone 0.
            long zoned = TimeInfo.Instance.Transition(d);
            TimeInfo.Instance.TimeZone = 0;
            Assert.Equal(TimeInfo.Instance.Transition(d) - 8 * TimeHelper.Hour, zoned);
        }

        private static TimeZoneInfo FixedWest5 => TimeZoneInfo.CreateCustomTimeZone("West5", TimeSpan.FromHours(-5), "West5", "West5");

        /// <summary>UTC+1, summer time UTC+2 from the last Sunday of March 00:00 (so that midnight is skipped) to the last Sunday of October 03:00.</summary>
        private static TimeZoneInfo DstAtMidnight
        {
            get
            {
                // Week 5 in a floating rule means the last such weekday of the month. The time is
                // the local clock before the change: 00:00 at UTC+1 is 23:00 UTC on Saturday.
                var start = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 0, 0, 0), 3, 5, DayOfWeek.Sunday);
                // The end is given in summer time, so 03:00 at UTC+2 is 01:00 UTC, when the clock
                // goes back to 02:00.
                var end = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday);
                var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1), start, end);
                return TimeZoneInfo.CreateCustomTimeZone("DstMid", TimeSpan.FromHours(1), "DstMid", "DstMid", "DstMidS", new[] { rule });
            }
        }

        /// <summary>
        /// Each row holds the zone name, the current UTC time, and the expected starts of today and
        /// tomorrow in Unix milliseconds. In the first row the UTC date is already 26 Dec while the
        /// local day began on 25 Dec at 05:00 UTC, so going by the UTC date would be a day off.
        /// </summary>
        public static IEnumerable<object[]> MidnightCases()
        {
            // five hours west: 22:00 local on 25 Dec 2026 = 03:00 UTC on 26 Dec
            yield return new object[] { "west5", new DateTime(2026, 12, 26, 3, 0, 0, DateTimeKind.Utc), 1798174800000L, 1798261200000L };
            // the day before the spring change (Sat 28 Mar 2026, 12:00 local UTC+1): tomorrow's 00:00 does not exist,
            // the clock jumps from 00:00 to 01:00 at 23:00 UTC
            yield return new object[] { "dst", new DateTime(2026, 3, 28, 11, 0, 0, DateTimeKind.Utc),
                new DateTimeOffset(2026, 3, 27, 23, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(),
                new DateTimeOffset(2026, 3, 28, 23, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds() };
            // the day of the spring change (Sun 29 Mar 2026, 12:00 local UTC+2): today began at the jump, tomorrow at 22:00 UTC
            yield return new object[] { "dst", new DateTime(2026, 3, 29, 10, 0, 0, DateTimeKind.Utc),
                new DateTimeOffset(2026, 3, 28, 23, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(),
                new DateTimeOffset(2026, 3, 29, 22, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds() };
            // the day of the autumn change (Sun 25 Oct 2026 is 25 hours long)
            yield return new object[] { "dst", new DateTime(2026, 10, 25, 12, 0, 0, DateTimeKind.Utc),
                new DateTimeOffset(2026, 10, 24, 22, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(),
                new DateTimeOffset(2026, 10, 25, 23, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds() };
            yield return new object[] { "utc", new DateTime(2026, 5, 5, 13, 30, 0, DateTimeKind.Utc),
                new DateTimeOffset(2026, 5, 5, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(),
                new DateTimeOffset(2026, 5, 6, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds() };
        }

        /// <summary>
        /// The rows around the clock changes have local days of 23 and 25 hours, so tomorrow cannot
        /// be found by adding 24 hours to today.
        /// </summary>
        [Theory]
        [MemberData(nameof(MidnightCases))]
        public void Local_midnights_follow_the_device_zone(string zoneName, DateTime utcNow, long today, long tomorrow)
        {
            TimeZoneInfo zone = zoneName switch { "west5" => FixedWest5, "dst" => DstAtMidnight, _ => TimeZoneInfo.Utc };
            using var game = TestGame.Start(new DateTimeOffset(utcNow).ToUnixTimeMilliseconds(), zone, false, typeof(IdAndClockTests));
            Assert.Equal(today, TimeFunction.GetMidnightTimestamp());
            Assert.Equal(tomorrow, TimeFunction.GetTomorrowMidnightTimestamp());
            Assert.True(tomorrow > TimeHelper.ClientFrameTime());
            // Only without an offset is midnight a whole number of days since the Unix epoch.
            if (zoneName == "utc") Assert.Equal(0, tomorrow % TimeHelper.OneDay);
        }
    }
}
