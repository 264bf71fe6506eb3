/*
 * Pins down when frame tasks, enumerators that yield FrameWait values, start, resume and end. Run
 * carries out a task's first step before it returns; later steps come from stepping the host, by
 * frame, physics tick, game time or the end of another task. Many tests run the Record script,
 * which writes its step number with the frame and tick counts to the shared journal _j, so one
 * comparison checks both order and timing. Tasks due together step in the order they were started,
 * even when a newer one reuses an ended task's record.
 */
using FuseParty.Host.Logging;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

public sealed class FrameTaskTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly List<string> _j = new();

    public void Dispose() => _t.Dispose();

    private long Frame => _t.Host.Clock.FrameCount;
    private long Tick => _t.Host.Clock.PhysicsTickCount;

    /// <summary>
    /// With n waits it writes n + 1 entries: name0 inside the Run call, then one after each wait.
    /// The task ends in the same step that writes the last entry.
    /// </summary>
    private IEnumerator<FrameWait> Record(string name, params FrameWait[] waits)
    {
        _j.Add($"{name}0@{Frame}/{Tick}");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _j.Add($"{name}{i + 1}@{Frame}/{Tick}");
        }
    }

    [Fact]
    public void StartingATaskRunsItsFirstStepAtOnceAndNextFrameWaitsOneFrameEach()
    {
        _t.Host.StepFrames(2);
        var handle = _t.Runner().Run(Record("t", FrameWait.NextFrame, FrameWait.NextFrame));
        // The first two frames hold 1 + 2 physics ticks, hence 2/3; the next two add 2 and 1,
        // giving 3/5 and 4/6.
        Assert.Equal(new[] { "t0@2/3" }, _j);
        Assert.True(handle.IsRunning);

        _t.Host.StepFrame();
        _t.Host.StepFrame();
        Assert.Equal(new[] { "t0@2/3", "t1@3/5", "t2@4/6" }, _j);
        Assert.False(handle.IsRunning);
        Assert.Equal(0, _t.Scene.Tasks.RunningCount);
    }

    [Fact]
    public void AFrameTaskStepsAfterTheFrameTicks()
    {
        var obj = new SceneObject("ticker");
        var probe = Probe.On(obj, _j, "p");
        _t.Scene.Add(obj);
        _t.Host.StepFrame();
        probe.StartTask(Record("t", FrameWait.NextFrame));
        _j.Clear();

        _t.Host.StepFrame();
        Assert.Equal(new[] { "p:tick", "t1@2/3" }, _j);
    }

    /// <summary>
    /// A frame lasts 1/30 s and a wait ends at the first frame that reaches its time: 0.05 s takes
    /// 2 frames (0.067 s), 0.1 s exactly 3. A wait of 0 still costs one frame.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 1)]
    [InlineData(0.03f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.1f, 3)]
    [InlineData(1.0f, 30)]
    public void SecondsOfGameTimePassInWholeFrames(float seconds, int frames)
    {
        var handle = _t.Runner().Run(Record("t", FrameWait.ForSeconds(seconds)));
        var taken = _t.Host.RunUntil(() => !handle.IsRunning, 1000);
        Assert.Equal(frames, taken);
    }

    [Fact]
    public void ASecondsWaitStandsStillWhileTheTimeScaleIsZero()
    {
        var handle = _t.Runner().Run(Record("t", FrameWait.ForSeconds(0.1f)));
        _t.Host.StepFrame();
        _t.Host.Clock.TimeScale = 0;
        _t.Host.StepFrames(200);
        Assert.True(handle.IsRunning);

        // One of the three frames that 0.1 s takes was spent before the stop, so two remain; the
        // 200 stopped frames count for nothing.
        _t.Host.Clock.TimeScale = 1;
        Assert.Equal(2, _t.Host.RunUntil(() => !handle.IsRunning, 100));
    }

    [Fact]
    public void ASecondsWaitDueInTheFrameWhoseTickStopsTheClockWaitsForItToRunAgain()
    {
        // A pause pressed in the very frame a timed step falls due: the step must not run under it.
        var obj = new SceneObject("pauser");
        var probe = Probe.On(obj, _j, "p");
        _t.Scene.Add(obj);
        _t.Host.StepFrame();
        var handle = probe.StartTask(Record("t", FrameWait.ForSeconds(0.1f)));
        // Two of the three frames pass, so the wait falls due in the next one, where the probe's
        // tick stops the clock before tasks step.
        _t.Host.StepFrames(2);
        Assert.True(handle.IsRunning);
        probe.WhenTick = p => p.Scene.Clock.TimeScale = 0;

        _t.Host.StepFrames(50);
        Assert.True(handle.IsRunning, "the timed step ran in a stopped clock's frame");

        // Ticks still run at scale 0, so the probe can start the clock again, and the task steps
        // later in that same frame.
        probe.WhenTick = p => p.Scene.Clock.TimeScale = 1;
        _t.Host.StepFrame();
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void APhysicsTickWaitResumesInTheNextTickAndNotWhilePaused()
    {
        _t.Host.StepFrame();
        var start = Tick;
        var handle = _t.Runner().Run(Record("t", FrameWait.NextPhysicsTick, FrameWait.NextPhysicsTick, FrameWait.NextPhysicsTick));
        _t.Host.Clock.TimeScale = 0;
        _t.Host.StepFrames(20);
        Assert.Equal(start, Tick);
        Assert.Single(_j);

        _t.Host.Clock.TimeScale = 1;
        _t.Host.RunUntil(() => !handle.IsRunning, 100);
        // The 20 stopped frames bring the count to 21 without a tick. Frame 22 runs two ticks and
        // resumes the task in each; the third wait ends in the first tick of frame 23.
        Assert.Equal(new[] { $"t0@1/{start}", $"t1@22/{start + 1}", $"t2@22/{start + 2}", $"t3@23/{start + 3}" }, _j);
    }

    [Fact]
    public void WaitingOnAnotherTaskResumesInTheSameTickThatEndsIt()
    {
        var runner = _t.Runner();
        IEnumerator<FrameWait> Outer()
        {
            _j.Add($"outer0@{Tick}");
            yield return runner.Run(Record("inner", FrameWait.NextPhysicsTick, FrameWait.NextPhysicsTick));
            _j.Add($"outer1@{Tick}");
            // With no waits, quick is over before Run returns; waiting on a finished task resumes
            // at once, so outer2 carries the same tick as outer1.
            var done = runner.Run(Record("quick"));
            yield return done;
            _j.Add($"outer2@{Tick}");
        }

        var handle = runner.Run(Outer());
        _t.Host.RunUntil(() => !handle.IsRunning, 100);
        Assert.Equal(new[] { "outer0@0", "inner0@0/0", "inner1@1/1", "inner2@2/2", "outer1@2", "quick0@2/2", "outer2@2" }, _j);
    }

    [Fact]
    public void HidingTheOwnerEndsItsTasksAfterTheRunningStep()
    {
        var parent = _t.Scene.Add(new SceneObject("parent"));
        var ownerObj = new SceneObject("owner");
        var owner = ownerObj.AddComponent<TaskRunner>();
        _t.Scene.Add(ownerObj, parent.Transform);
        var other = _t.Runner("other");

        IEnumerator<FrameWait> HidesItself()
        {
            _j.Add("before");
            yield return FrameWait.NextFrame;
            // Hiding does not cut the running step short: it goes on to its next yield, and
            // nothing after that yield is reached.
            ownerObj.SetActive(false);
            _j.Add("rest of the step");
            yield return FrameWait.NextFrame;
            _j.Add("never");
        }

        var self = owner.Run(HidesItself());
        // Ends with the owner's own hiding in the first frame, ahead of its turn, so p1 is never
        // written; the parent is hidden only further down.
        var byParent = owner.Run(Record("p", FrameWait.NextFrame, FrameWait.NextFrame));
        var unrelated = other.Run(Record("o", FrameWait.NextFrame, FrameWait.NextFrame));
        _t.Host.StepFrames(3);
        Assert.Equal(new[] { "before", "p0@0/0", "o0@0/0", "rest of the step", "o1@1/1", "o2@2/3" }, _j);
        Assert.False(self.IsRunning);
        Assert.False(byParent.IsRunning);

        ownerObj.SetActive(true);
        var second = owner.Run(Record("q", FrameWait.NextFrame, FrameWait.NextFrame));
        // Hiding an ancestor ends the task too, and before SetActive returns: IsRunning is read
        // with no frame in between.
        parent.SetActive(false);
        Assert.False(second.IsRunning);
        _t.Host.StepFrames(2);
        Assert.DoesNotContain("never", _j);
        Assert.DoesNotContain(_j, line => line.StartsWith("q1", StringComparison.Ordinal));
    }

    [Fact]
    public void HidingTheOwnerEndsATaskAndTheTaskItWaitsOnWithoutResumingTheWaiter()
    {
        var runner = _t.Runner();
        // Two finished runs leave free records, so the nested task below gets an earlier one than its waiter.
        runner.Run(Record("x", FrameWait.NextFrame));
        runner.Run(Record("y", FrameWait.NextFrame));
        _t.Host.StepFrame();
        IEnumerator<FrameWait> Outer()
        {
            // The end of inner normally resumes this waiter. When both go with their owner, ending
            // inner first must not let Outer take another step.
            yield return runner.Run(Record("inner", FrameWait.NextFrame));
            _j.Add("outer resumed");
        }

        var outer = runner.Run(Outer());
        runner.SceneObject.SetActive(false);
        Assert.False(outer.IsRunning);
        Assert.DoesNotContain("outer resumed", _j);
        Assert.Empty(_t.Log.Lines);
    }

    [Fact]
    public void AHiddenComponentCannotStartATask()
    {
        var runner = _t.Runner();
        runner.SceneObject.SetActive(false);
        // A refused start still returns a handle, one that reads as finished, and the first step
        // is not run.
        var handle = runner.Run(Record("t", FrameWait.NextFrame));
        Assert.False(handle.IsRunning);
        Assert.Empty(_j);
        Assert.Contains(_t.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("cannot start a frame task", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailingTaskIsLoggedAndEndedWhileTheOthersGoOn()
    {
        var runner = _t.Runner();
        IEnumerator<FrameWait> Fails()
        {
            yield return FrameWait.NextFrame;
            throw new InvalidOperationException("boom");
        }

        var failing = runner.Run(Fails());
        var fine = runner.Run(Record("ok", FrameWait.NextFrame, FrameWait.NextFrame));
        _t.Host.StepFrames(2);
        Assert.False(failing.IsRunning);
        Assert.False(fine.IsRunning);
        // The three entries are ok0, ok1 and ok2: the task started after the failing one still
        // steps in the frame of the throw.
        Assert.Equal(3, _j.Count);
        Assert.Contains(_t.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void AnOldHandleStaysFinishedWhenItsRecordServesANewTask()
    {
        var runner = _t.Runner();
        var first = runner.Run(Record("a", FrameWait.NextFrame));
        _t.Host.StepFrame();
        // The first task's end freed its record for this one, so a handle must identify a run and
        // not just a record; otherwise Stop(first) below would end the second task.
        var second = runner.Run(Record("b", FrameWait.NextFrame));
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        Assert.NotEqual(first, second);

        _t.Scene.Tasks.Stop(first);
        Assert.True(second.IsRunning);
        _t.Scene.Tasks.Stop(second);
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void ATaskOnALaterRecordKeepsSteppingAfterAnEarlierOneEndsAndANewTaskOnTheFreedRecordStepsAfterIt()
    {
        var runner = _t.Runner();
        var wait = FrameWait.NextFrame;
        runner.Run(Record("low", wait));
        var high = runner.Run(Record("high", wait, wait, wait));
        _t.Host.StepFrames(2);
        // Started after frame 2 on the record low gave up in frame 1. In frame 3 high3 must still
        // come before again1, as high was started earlier.
        runner.Run(Record("again", wait));
        _t.Host.RunUntil(() => !high.IsRunning, 10);

        var steps = _j.Select(entry => entry[..entry.IndexOf('@')]);
        Assert.Equal(new[] { "low0", "high0", "low1", "high1", "high2", "again0", "high3", "again1" }, steps);
        Assert.Equal(0, _t.Scene.Tasks.RunningCount);
    }

    /// <summary>
    /// The numbers are how many frames each earlier task lives. With 3, 1, 5, 2, 4 the second one
    /// started ends first, then the fourth, first, fifth and third, so records come free in an
    /// order unlike that of their starts.
    /// </summary>
    public static TheoryData<int[], string> EarlierTasks => new()
    {
        { [], "frame" },
        { [1, 2, 3, 4, 5], "frame" },
        { [3, 1, 5, 2, 4], "frame" },
        { [3, 1, 5, 2, 4], "tick" },
        { [3, 1, 5, 2, 4], "seconds" },
        { [3, 1, 5, 2, 4], "task" },
    };

    /// <summary>
    /// Which records are free depends on everything the machine ran before; two machines of one
    /// online match must still step one frame's tasks (two bombs' arrivals) in the same order.
    /// </summary>
    [Theory]
    [MemberData(nameof(EarlierTasks))]
    public void TasksDueTogetherStepInTheOrderTheyWereStartedWhateverRanBefore(int[] earlierFrames, string waitKind)
    {
        var runner = _t.Runner();
        foreach (var frames in earlierFrames)
        {
            runner.Run(WaitFrames(frames));
        }
        _t.Host.StepFrames(6);
        Assert.Equal(0, _t.Scene.Tasks.RunningCount);

        var awaited = runner.Run(WaitFrames(1));
        // Each kind falls due within the next frame: 0.01 s is less than a frame, and awaited, on
        // which all four tasks wait in the "task" case, ends after one.
        var wait = waitKind switch
        {
            "tick" => FrameWait.NextPhysicsTick,
            "seconds" => FrameWait.ForSeconds(0.01f),
            "task" => FrameWait.Until(awaited),
            _ => FrameWait.NextFrame,
        };
        foreach (var name in new[] { "a", "b", "c", "d" })
        {
            runner.Run(Record(name, wait));
        }
        _j.Clear();
        _t.Host.StepFrame();

        Assert.Equal(new[] { "a1", "b1", "c1", "d1" }, _j.Select(entry => entry[..entry.IndexOf('@')]));
    }

    [Fact]
    public void ATaskStartedOnARecordFreedInTheSameFrameStepsAfterTheTasksStartedBeforeIt()
    {
        var runner = _t.Runner();
        runner.Run(Record("old", FrameWait.NextFrame));
        runner.Run(Record("mid", FrameWait.NextFrame, FrameWait.NextFrame));
        runner.Run(StartNextFrame(runner, "new"));
        _t.Host.StepFrame();
        _t.Host.StepFrame();

        var steps = _j.Select(entry => entry[..entry.IndexOf('@')]);
        // In the first frame old1 frees a record before new starts on it. new0 runs inside the
        // starter's step, and new1 waits for the next frame, behind mid2.
        Assert.Equal(new[] { "old0", "mid0", "old1", "mid1", "new0", "mid2", "new1" }, steps);
    }

    /// <summary>Starts a task one frame on, after the tasks due before it in that frame ended.</summary>
    private IEnumerator<FrameWait> StartNextFrame(TaskRunner runner, string name)
    {
        yield return FrameWait.NextFrame;
        runner.Run(Record(name, FrameWait.NextFrame));
    }

    /// <summary>
    /// Writes nothing, so these tasks take up records without leaving a mark on the journal.
    /// </summary>
    private static IEnumerator<FrameWait> WaitFrames(int frames)
    {
        for (var f = 0; f < frames; f++)
        {
            yield return FrameWait.NextFrame;
        }
    }

    private sealed class CountTask : ReusableTask
    {
        public int Steps;

        /// <summary>
        /// Returns true to go on and false to end. On a full run step is 0, 1 and 2 on successive
        /// calls, so the third call ends the task.
        /// </summary>
        protected override bool Step(ref int step, out FrameWait wait)
        {
            Steps++;
            wait = FrameWait.NextPhysicsTick;
            return step++ < 2;
        }
    }

    [Fact]
    public void AReusableTaskRunsAgainAfterItEndedOrWasStopped()
    {
        var runner = _t.Runner();
        var task = new CountTask();
        var run = runner.Run(task.Begin());
        // One object serves one run at a time: it is in use from Begin until that run ends or is
        // stopped.
        Assert.Throws<InvalidOperationException>(() => task.Begin());
        _t.Host.RunUntil(() => !run.IsRunning, 100);
        Assert.Equal(3, task.Steps);
        Assert.False(task.InUse);

        run = runner.Run(task.Begin());
        _t.Scene.Tasks.Stop(run);
        Assert.False(task.InUse);
        runner.Run(task.Begin());
        // Steps adds up over the runs: three from the full one, one from the stopped one and one
        // from the run just started, as Run takes the first step at once.
        Assert.Equal(5, task.Steps);
    }
}
