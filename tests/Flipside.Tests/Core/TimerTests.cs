/*
 * Tests the timers, coroutines and fixed steps of Behaviour against game time, which is frame time
 * multiplied by Time.timeScale. Setup builds a host with one Timed object and frames of 0.1 s, so
 * a count of steps converts directly to seconds. Timed records when its timer methods fire and
 * which coroutine steps have run, and the tests compare those lists after stepping the host.
 * Time.timeScale is a static, so it is set only once the host exists.
 */
using System.Collections;

namespace Flipside.Tests.Core;

public class TimerTests
{
    sealed class Timed : Behaviour
    {
        public readonly List<double> fired = new();
        public readonly List<string> steps = new();
        /// <summary>
        /// Invoke finds this method by its name as a string, so renaming it breaks the tests
        /// without a compile error; the same goes for Tick and Sequence.
        /// </summary>
        void Ping() => fired.Add(Host.Current.GameTime);
        void Tick() => fired.Add(Host.Current.GameTime);

        public IEnumerator Sequence()
        {
            steps.Add("one");
            yield return new WaitForSeconds(1f);
            steps.Add("two");
            yield return Nested();
            steps.Add("four");
        }

        IEnumerator Nested()
        {
            yield return new WaitForSeconds(0.5f);
            steps.Add("three");
        }
    }

    static (HeadlessHost host, Timed t) Setup()
    {
        Timed? t = null;
        // The callback assigns t while the scene is being created, which is why t can be returned
        // as non-null below.
        var host = TestHost.Create(() => t = new GameObject("t").AddComponent<Timed>());
        host.FrameTime = 0.1f;
        return (host, t!);
    }

    [Theory]
    [InlineData(1f, 3f, 30)]    // 3 s at full speed: 30 frames of 0.1 s
    [InlineData(0.3f, 3f, 100)] // slowed to 0.3: ten real seconds
    public void InvokeFiresAfterItsDelayInGameTime(float scale, float delay, int realFrames)
    {
        var (host, t) = Setup();
        using var _ = host;
        Time.timeScale = scale;
        t.Invoke("Ping", delay);
        // One frame short of the delay nothing may have fired. The two steps that follow leave one
        // spare frame for rounding in the summed 0.1 s frames.
        host.Step(realFrames - 1);
        Assert.Empty(t.fired);
        Assert.True(t.IsInvoking("Ping"));
        host.Step(2);
        Assert.Single(t.fired);
        Assert.False(t.IsInvoking("Ping"));
    }

    [Fact]
    public void TimeScaleZeroStopsTimersRoutinesAndFixedSteps()
    {
        var (host, t) = Setup();
        using var _ = host;
        t.Invoke("Ping", 0.2f);
        t.StartCoroutine(t.Sequence());
        Time.timeScale = 0;
        var fixedBefore = host.GameTime;
        host.Step(100);
        Assert.Empty(t.fired);
        Assert.Equal(new[] { "one" }, t.steps);
        Assert.Equal(fixedBefore, host.GameTime);
        Time.timeScale = 1;
        // 0.3 s of game time passes the 0.2 s delay, so the timer was held during the pause, not
        // dropped.
        host.Step(3);
        Assert.Single(t.fired);
    }

    [Fact]
    public void RepeatingTimersKeepTheirPeriodAndCancelByName()
    {
        var (host, t) = Setup();
        using var _ = host;
        t.InvokeRepeating("Tick", 0.5f, 1f);
        t.Invoke("Ping", 5f);
        host.Step(36); // 3.6 s: ticks at 0.5, 1.5, 2.5, 3.5
        Assert.Equal(4, t.fired.Count);
        t.CancelInvoke("Tick");
        Assert.True(t.IsInvoking("Ping"));
        // Two more seconds reach 5.6 s, past the Ping at 5 s. An uncancelled Tick would have added
        // entries at 4.5 and 5.5.
        host.Step(20);
        Assert.Equal(5, t.fired.Count); // only the Ping
        t.InvokeRepeating("Tick", 0, 1);
        t.CancelInvoke();
        host.Step(20);
        Assert.Equal(5, t.fired.Count);
    }

    [Fact]
    public void RoutinesWaitInGameSecondsThroughNestedSteps()
    {
        var (host, t) = Setup();
        using var _ = host;
        t.StartCoroutine("Sequence");
        Assert.Equal(new[] { "one" }, t.steps); // the first step runs at once
        host.Step(10);
        Assert.Equal(new[] { "one", "two" }, t.steps);
        // Half a second ends the nested wait. The outer routine goes on in the same frame, so
        // "three" and "four" appear together.
        host.Step(5);
        Assert.Equal(new[] { "one", "two", "three", "four" }, t.steps);
    }

    [Fact]
    public void StopAllAndDeactivationEndRoutines()
    {
        var (host, t) = Setup();
        using var _ = host;
        t.StartCoroutine(t.Sequence());
        t.StopAllCoroutines();
        host.Step(30);
        Assert.Equal(new[] { "one" }, t.steps);
        t.StartCoroutine(t.Sequence());
        t.gameObject.SetActive(false);
        // Reactivating must not resume the routine: only the second "one" was added, and no "two"
        // follows in 3 s.
        t.gameObject.SetActive(true);
        host.Step(30);
        Assert.Equal(new[] { "one", "one" }, t.steps);
    }

    [Fact]
    public void AnUnknownMethodNameIsALoggedErrorNotACrash()
    {
        var (host, t) = Setup();
        using var _ = host;
        using var log = new LogCapture();
        t.Invoke("NoSuchMethod", 0.1f);
        // A coroutine name is looked up at once and gives null when nothing matches.
        Assert.Null(t.StartCoroutine("NoSuchRoutine"));
        host.Step(5);
        Assert.True(log.Has(LogLevel.Error, "'NoSuchMethod'"));
        Assert.True(log.Has(LogLevel.Error, "'NoSuchRoutine'"));
    }

    [Fact]
    public void FixedStepsFollowScaledTimeAndAreCappedPerFrame()
    {
        int steps = 0;
        using var host = TestHost.Create(() => new GameObject("c").AddComponent<FixedCounter>().onStep = () => steps++);
        host.FrameTime = 0.1f;
        host.Step(10); // 1 s
        // 1 s divided by the fixed step of 0.02 s gives 50.
        Assert.Equal(50, steps);
        steps = 0;
        Time.timeScale = 0.3f;
        host.Step(10); // 0.3 s of game time
        // 0.3 s / 0.02 s is 15; one step either way is allowed for rounding.
        Assert.InRange(steps, 14, 16);
        steps = 0;
        Time.timeScale = 1;
        // Five seconds would ask for 250 fixed steps, so the count shows the cap at work.
        host.FrameTime = 5f; // a stalled frame
        host.Step();
        Assert.Equal(Host.MaxFixedStepsPerFrame, steps);
    }

    sealed class FixedCounter : Behaviour
    {
        public Action? onStep;
        protected override void FixedUpdate()
        {
            // Inside FixedUpdate, deltaTime is the fixed step whatever the frame time or time
            // scale.
            Assert.Equal(0.02f, Time.deltaTime);
            onStep?.Invoke();
        }
    }
}
