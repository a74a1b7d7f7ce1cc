using Quorvane.Engine.Core;

namespace Quorvane.Engine.Tests.Core;

public class ApplicationTests
{
    [Fact]
    public void The_start_a_launcher_script_gives_is_counted_from_only_when_it_lies_within_this_process()
    {
        TimeSpan sinceStart = Application.SinceProcessStart;
        try
        {
            // the script replaced itself by the game 50 ms ago, after its build
            Environment.SetEnvironmentVariable("QUORVANE_LAUNCHED", DateTimeOffset.UtcNow.AddMilliseconds(-50).ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture));
            TimeSpan launched = Application.SinceProcessStart;
            Assert.InRange(launched.TotalMilliseconds, 40, 5000);
            Assert.True(launched < sinceStart);
            // inherited from a launch before this process began: ignored
            Environment.SetEnvironmentVariable("QUORVANE_LAUNCHED", "1000");
            Assert.True(Application.SinceProcessStart >= sinceStart);
        }
        finally { Environment.SetEnvironmentVariable("QUORVANE_LAUNCHED", null); }
    }
}
