using Quorvane.Engine.Core;

namespace Quorvane.Tests
{
    /// <summary>
    /// The whole headless game from a fixed morning, with the real-time clock (which the spawn
    /// loops run on) moved by hand along with the host's frames, from where the start left it.
    /// </summary>
    public sealed class ClockedGame : IDisposable
    {
        public static readonly DateTime Start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

        public HeadlessGame Game { get; }
        public ManualClockSource Clock { get; }

        public ClockedGame(params Type[] extraTypes)
        {
            Game = HeadlessGame.StartGame(null, Start, 0, extraTypes);
            Clock = new ManualClockSource(TimeHelper.Clock.UtcNow, TimeZoneInfo.Utc);
            TimeHelper.Clock = Clock;
        }

        /// <summary>Frames of 0.1 s, the clock moving with them.</summary>
        public void Advance(double seconds)
        {
            for (double t = 0; t < seconds - 1e-9; t += 0.1)
            {
                Clock.Advance(100);
                Game.Host.Advance(0.1);
            }
        }

        /// <summary>Frames of 0.1 s until the condition holds; fails after the limit.</summary>
        public void AdvanceUntil(Func<bool> done, double limitSeconds, string what)
        {
            for (double t = 0; t < limitSeconds && !done(); t += 0.1) Advance(0.1);
            Assert.True(done(), $"not within {limitSeconds} s: {what}");
        }

        public void Dispose()
        {
            Game.Dispose();
            TimeHelper.Clock = SystemClockSource.Shared;
        }
    }
}
