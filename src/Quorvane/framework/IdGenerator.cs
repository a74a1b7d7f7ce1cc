/*
 * Packs a time in seconds, a process or zone part and a counter into one long, and unpacks such
 * longs again. Each struct describes one bit layout: ToLong joins the fields with shifts, and the
 * constructor taking a long cuts them out. IdGenerator builds the same layouts directly, keeping a
 * separate last second and counter for each kind of id. Its generating methods read the frame
 * clock, restart the counter at 0 in a newer second and otherwise count up. These fields change
 * without a lock, so calls must not overlap.
 */
namespace Quorvane
{
    public struct IdStruct
    {
        public uint Time;   // seconds since 2020, 30 bits
        public int Process; // 18 bits
        public ushort Value; // 16 bits

        public IdStruct(uint time, int process, ushort value)
        {
            Time = time;
            Process = process;
            Value = value;
        }

        /// <summary>
        /// Cuts fields from the low end, 16 bits and then 18, while Time comes from the untouched
        /// id with one shift of 34 (16 + 18). Working on a ulong makes the shifts fill with zeros,
        /// so a set top bit stays a plain part of Time.
        /// </summary>
        public IdStruct(long id)
        {
            ulong result = (ulong)id;
            Value = (ushort)(result & ushort.MaxValue);
            result >>= 16;
            Process = (int)(result & IdGenerator.Mask18bit);
            Time = (uint)((ulong)id >> 34);
        }

        /// <summary>
        /// Joins without masking, so Process must lie in 0 to 262143 and Time below 2^30, or bits
        /// run into the next field or off the top. Time 1, Process 1, Value 5 gives 17179869184 +
        /// 65536 + 5 = 17179934725.
        /// </summary>
        public long ToLong()
        {
            ulong result = 0;
            result |= Value;
            result |= (ulong)Process << 16;
            result |= (ulong)Time << 34;
            return (long)result;
        }

        public override string ToString() => $"process: {Process}, time: {Time}, value: {Value}";
    }

    public struct InstanceIdStruct
    {
        public uint Time;   // seconds since the start of this year, 28 bits
        public int Process; // 18 bits
        public uint Value;  // 18 bits

        public InstanceIdStruct(uint time, int process, uint value)
        {
            Time = time;
            Process = process;
            Value = value;
        }

        /// <summary>
        /// Time 0 keeps these ids apart from those of GenerateInstanceId, whose time starts at 1 or
        /// more, as long as both parts fit their 18 bits.
        /// </summary>
        public InstanceIdStruct(int process, uint value)
        {
            Time = 0;
            Process = process;
            Value = value;
        }

        public InstanceIdStruct(long id)
        {
            ulong result = (ulong)id;
            Value = (uint)(result & IdGenerator.Mask18bit);
            result >>= 18;
            Process = (int)(result & IdGenerator.Mask18bit);
            Time = (uint)((ulong)id >> 36);
        }

        /// <summary>
        /// Both low fields take 18 bits here, so Time starts at bit 36. Value is a uint with room
        /// for 18 bits only: 262144 would already set the lowest bit of Process.
        /// </summary>
        public long ToLong()
        {
            ulong result = 0;
            result |= Value;
            result |= (ulong)Process << 18;
            result |= (ulong)Time << 36;
            return (long)result;
        }

        public override string ToString() => $"process: {Process}, value: {Value} time: {Time}";
    }

    public struct UnitIdStruct
    {
        public uint Time;        // 30 bits
        public ushort Zone;      // 10 bits
        public byte ProcessMode; // 8 bits
        public ushort Value;     // 16 bits

        /// <summary>
        /// The casts drop high bits silently: process 257 is kept as 1. Zone must be below 1024,
        /// because ToLong does not mask it and a larger one would reach into Time.
        /// </summary>
        public UnitIdStruct(int zone, int process, uint time, ushort value)
        {
            Time = time;
            ProcessMode = (byte)process;
            Value = value;
            Zone = (ushort)zone;
        }

        public UnitIdStruct(long id)
        {
            ulong result = (ulong)id;
            Value = (ushort)(result & ushort.MaxValue);
            result >>= 16;
            ProcessMode = (byte)(result & byte.MaxValue);
            result >>= 8;
            Zone = (ushort)(result & 0x03ff);
            Time = (uint)((ulong)id >> 34);
        }

        public long ToLong()
        {
            ulong result = 0;
            result |= Value;
            result |= (ulong)ProcessMode << 16;
            result |= (ulong)Zone << 24;
            result |= (ulong)Time << 34;
            return (long)result;
        }

        /// <summary>
        /// Reads the zone without unpacking the rest. For time 1 and zone 3 the shift leaves 1024 +
        /// 3 = 1027, and the mask removes the time bits, giving 3.
        /// </summary>
        public static int GetUnitZone(long unitId) => (int)((unitId >> 24) & 0x03ff);

        public override string ToString() => $"ProcessMode: {ProcessMode}, value: {Value} time: {Time}";
    }

    /// <summary>
    /// Hands out entity ids, instance ids and unit ids from the frame clock and a counter per second.
    /// Within one run an id is never at or below the last one of its kind: when the clock is set
    /// back, the counter keeps rising on the last second used (and borrows the next second when
    /// it runs out), so ids stay unique and ordered even then.
    /// </summary>
    public class IdGenerator : Singleton<IdGenerator>
    {
        public const int Mask18bit = 0x03ffff;
        public const int MaxZone = 1024;

        private long epoch2020;
        private ushort value;
        /// <summary>
        /// The second written into the newest id. It can run ahead of the clock after a borrowed
        /// second or a noted id.
        /// </summary>
        private uint lastIdTime;

        private long epochThisYear;
        private uint instanceIdValue;
        private uint lastInstanceIdTime;

        private ushort unitIdValue;
        private uint lastUnitIdTime;

        /// <summary>
        /// Fixes both epochs in milliseconds since 1970 (10000 ticks each), the unit the frame
        /// clock is measured against. TimeInfo.Instance must be usable by now, since the starting
        /// seconds come from it. The year is read once, so a run that passes New Year keeps
        /// counting from the old year's start.
        /// </summary>
        public IdGenerator()
        {
            long epoch1970tick = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks / 10000;
            epoch2020 = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks / 10000 - epoch1970tick;
            int year = TimeHelper.DateTimeNow().Year;
            epochThisYear = new DateTime(year, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks / 10000 - epoch1970tick;

            lastInstanceIdTime = TimeSinceThisYear();
            // A start of 0 is raised to 1, so time 0 stays out of the generated ids.
            if (lastInstanceIdTime <= 0)
            {
                LogPrinter.Warning($"lastInstanceIdTime less than 0: {lastInstanceIdTime}");
                lastInstanceIdTime = 1;
            }

            lastIdTime = TimeSince2020();
            if (lastIdTime <= 0)
            {
                LogPrinter.Warning($"lastIdTime less than 0: {lastIdTime}");
                lastIdTime = 1;
            }

            lastUnitIdTime = TimeSince2020();
            if (lastUnitIdTime <= 0)
            {
                LogPrinter.Warning($"lastUnitIdTime less than 0: {lastUnitIdTime}");
                lastUnitIdTime = 1;
            }
        }

        private uint TimeSince2020() => (uint)((TimeInfo.Instance.FrameTime - epoch2020) / 1000);

        private uint TimeSinceThisYear() => (uint)((TimeInfo.Instance.FrameTime - epochThisYear) / 1000);

        public long GenerateId()
        {
            uint time = TimeSince2020();
            if (time > lastIdTime)
            {
                lastIdTime = time;
                value = 0;
            }
            else
            {
                ++value;
                // 65534 is the highest counter given out here; reaching 65535 moves on to the next
                // second with counter 0. Once the clock arrives at that borrowed second it is not
                // newer than lastIdTime, so counting goes on and nothing repeats.
                if (value > ushort.MaxValue - 1)
                {
                    value = 0;
                    ++lastIdTime; // borrow the next second
                    LogPrinter.Error($"id count per sec overflow: {time} {lastIdTime}");
                }
            }
            // The process field is fixed at 1, and the shifts match IdStruct, so its constructor
            // can take the result apart.
            return (long)((ulong)lastIdTime << 34 | 1UL << 16 | value);
        }

        /// <summary>
        /// Makes every later <see cref="GenerateId"/> result larger than the given id. Entities
        /// restored from the save call it, so ids made after a clock set back between two runs
        /// do not repeat a saved one.
        /// </summary>
        public void NoteUsedId(long id)
        {
            if (id <= 0) return;
            var s = new IdStruct(id);
            // Moves the state forward only; an older id changes nothing. The noted pair counts as
            // already used, so the next GenerateId in that second starts one above it. Instance
            // and unit ids have their own state and are not affected.
            if (s.Time > lastIdTime || (s.Time == lastIdTime && s.Value > value))
            {
                lastIdTime = s.Time;
                value = s.Value;
            }
        }

        public long GenerateInstanceId()
        {
            uint time = TimeSinceThisYear();
            if (time > lastInstanceIdTime)
            {
                lastInstanceIdTime = time;
                instanceIdValue = 0;
            }
            else
            {
                ++instanceIdValue;
                // Same borrowing as in GenerateId with an 18-bit counter: 262142 is the last value
                // given out, and 262143 triggers the step to the next second.
                if (instanceIdValue > Mask18bit - 1)
                {
                    instanceIdValue = 0;
                    ++lastInstanceIdTime;
                    LogPrinter.Error($"instanceid count per sec overflow: {time} {lastInstanceIdTime}");
                }
            }
            return (long)((ulong)lastInstanceIdTime << 36 | 1UL << 18 | instanceIdValue);
        }

        public long GenerateUnitId(int zone)
        {
            // Checked before the clock and counter are touched, so a refused zone uses up no id.
            // The limit is what the 10-bit field can hold, 0 to 1023.
            if (zone < 0 || zone >= MaxZone) throw new Exception($"zone error: {zone}");
            uint time = TimeSince2020();
            if (time > lastUnitIdTime)
            {
                lastUnitIdTime = time;
                unitIdValue = 0;
            }
            else
            {
                ++unitIdValue;
                if (unitIdValue > ushort.MaxValue - 1)
                {
                    unitIdValue = 0;
                    ++lastUnitIdTime;
                    LogPrinter.Error($"unitid count per sec overflow: {time} {lastUnitIdTime}");
                }
            }
            // All zones draw on one counter, so two ids made in the same second differ in their
            // low 16 bits even when their zones differ.
            return (long)((ulong)lastUnitIdTime << 34 | (ulong)zone << 24 | 1UL << 16 | unitIdValue);
        }
    }
}
