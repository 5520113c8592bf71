/*
 * Checks when delayed calls and coroutines run, against scaled time, real time and frame counts.
 * Each test builds a world with one Timed component, schedules work on it, steps a number of
 * frames and reads what Timed recorded. Calls are made by the names registered in its constructor,
 * and the coroutines store the moment they finished.
 */
using System.Collections;
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

public class SchedulerTests
{
    private sealed class Timed : Component
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Minus one means not finished, a value that neither the clock nor the frame count
        /// reaches.
        /// </summary>
        public float scaledDoneAt = -1, realDoneAt = -1, frameDoneAt = -1;

        public Timed()
        {
            RegisterOperation("First", () => calls.Add("First"));
            RegisterOperation("Second", () => calls.Add("Second"));
            RegisterOperation("Tick", () => calls.Add("Tick"));
        }

        /// <summary>
        /// Notes unscaled time although the wait is scaled, so the effect of the time scale can be
        /// measured: 1 s at scale 0.5 ends near 2 s.
        /// </summary>
        public IEnumerator Scaled(float s) { yield return Wait.Seconds(s); scaledDoneAt = Time.unscaledTime; }
        public IEnumerator Real(float s) { yield return Wait.Realtime(s); realDoneAt = Time.unscaledTime; }
        public IEnumerator OneFrame() { yield return null; frameDoneAt = Time.frameCount; }
    }

    [Theory]
    [InlineData(1f, 1.0f)]
    [InlineData(0.5f, 2.0f)]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not(float scale, float expectedScaledDone)
    {
        Timed? t = null;
        using var w = new TestWorld(e => t = e.CreateObject("T").AddComponent<Timed>());
        w.Engine.Time.timeScale = scale;
        t!.StartCoroutine(t.Scaled(1f));
        t.StartCoroutine(t.Real(1f));
        t.Invoke("First", 1f);
        // 200 frames of 1/60 s are about 3.3 s, enough for the slower case, which needs 2 s.
        w.Step(200);
        Assert.InRange(t.scaledDoneAt, expectedScaledDone - 0.02f, expectedScaledDone + 0.03f);
        Assert.InRange(t.realDoneAt, 0.99f, 1.03f);
        Assert.Equal(new[] { "First" }, t.calls);
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_work_but_not_real_time_waits()
    {
        Timed? t = null;
        using var w = new TestWorld(e => t = e.CreateObject("T").AddComponent<Timed>());
        w.Engine.Time.timeScale = 0;
        t!.Invoke("First", 0.1f);
        t.StartCoroutine(t.Scaled(0.1f));
        t.StartCoroutine(t.Real(0.1f));
        w.Step(60);
        Assert.Empty(t.calls);
        Assert.Equal(-1, t.scaledDoneAt);
        Assert.True(t.realDoneAt > 0);
    }

    [Fact]
    public void Calls_due_in_one_frame_run_in_scheduling_order_and_repeat()
    {
        Timed? t = null;
        using var w = new TestWorld(e => t = e.CreateObject("T").AddComponent<Timed>());
        // Both calls fall due at the same moment; Second is scheduled first so that the order
        // cannot come from the names or their registration.
        t!.Invoke("Second", 0.05f);
        t.Invoke("First", 0.05f);
        // The first argument is the delay and the second the interval, so the third tick would
        // come at 1.2 s, after the test ends.
        t.InvokeRepeating("Tick", 0.2f, 0.5f);
        w.Step(60); // one second: due at 0.2 and 0.7
        Assert.Equal(new[] { "Second", "First", "Tick", "Tick" }, t.calls);
    }

    [Fact]
    public void A_one_frame_wait_resumes_in_the_next_frame()
    {
        Timed? t = null;
        using var w = new TestWorld(e => t = e.CreateObject("T").AddComponent<Timed>());
        int startFrame = w.Engine.Time.frameCount;
        t!.StartCoroutine(t.OneFrame());
        w.Step();
        Assert.Equal(startFrame + 1, t.frameDoneAt);
    }

    [Fact]
    public void Destroying_the_owner_stops_its_calls_and_sequences()
    {
        Timed? t = null;
        using var w = new TestWorld(e => t = e.CreateObject("T").AddComponent<Timed>());
        t!.Invoke("First", 0.5f);
        t.StartCoroutine(t.Scaled(0.5f));
        // Destroyed well before the 0.5 s are up; the 60 frames that follow run past that moment.
        w.Engine.Destroy(t.gameObject);
        w.Step(60);
        Assert.Empty(t.calls);
        Assert.Equal(-1, t.scaledDoneAt);
        // The call must be removed from the scheduler, not just skipped when it falls due.
        Assert.Equal(0, w.Engine.Scheduler.PendingCalls);
    }
}
