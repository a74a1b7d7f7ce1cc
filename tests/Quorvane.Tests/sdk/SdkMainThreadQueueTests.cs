/*
 * Checks that SdkMainThreadQueue runs posted actions on the first frame at or after their due
 * time, with ties in posting order: at 0.1 s per frame, a delay of 0.05 s means frame 1 and 0.25 s
 * means frame 3.
 */
namespace Quorvane.Tests
{
    public class SdkMainThreadQueueTests
    {
        [Fact]
        public void Answers_run_in_the_order_they_fall_due_and_one_posted_meanwhile_waits_for_the_next_frame()
        {
            using var sdk = new SdkHarness(); // frames of 0.1 s
            var ran = new List<string>();
            SdkMainThreadQueue.Post(0.25f, () => ran.Add("late"));
            SdkMainThreadQueue.Post(0.05f, () =>
            {
                ran.Add("early");
                // Even a zero delay waits a frame when posted from a running action.
                SdkMainThreadQueue.Post(0, () => ran.Add("posted meanwhile"));
            });
            SdkMainThreadQueue.Post(0.05f, () => ran.Add("early, posted after it"));

            sdk.Step();
            Assert.Equal(new[] { "early", "early, posted after it" }, ran);
            sdk.Step();
            Assert.Equal(new[] { "early", "early, posted after it", "posted meanwhile" }, ran);
            sdk.Step();
            Assert.Equal(new[] { "early", "early, posted after it", "posted meanwhile", "late" }, ran);
            Assert.Equal(0, SdkMainThreadQueue.Instance.Pending);
        }
    }
}
