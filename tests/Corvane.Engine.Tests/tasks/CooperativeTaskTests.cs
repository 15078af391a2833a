/*
 * Tests when cooperative tasks, which are iterators run by a TaskHost, start, resume, nest, stop
 * and fail. The constructor builds a world with frames of 0.1 s and steps it once, so tasks begin
 * in frame 1. The iterators call host.Note, which adds an entry of the form label@frame to
 * host.Steps; a test steps the world and compares that list, which fixes both the order and the
 * frame of each resume.
 */
using System.Collections;
using Corvane.Engine.Logging;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Tasks;

namespace Corvane.Engine.Tests.Tasks;

public class CooperativeTaskTests
{
    private readonly World world;
    private readonly TaskHost host;

    public CooperativeTaskTests()
    {
        world = new World();
        world.Clock.FrameDelta = 0.1f;
        host = new SceneObject("host").AddComponent<TaskHost>();
        world.Step(); // frame 1: the host has started
    }

    /// <summary>
    /// StartTask runs the iterator to its first yield at once, so the first note carries the frame
    /// of the start and the second the frame of the resume.
    /// </summary>
    private IEnumerator Waits(string label, object? wait)
    {
        host.Note(label + "-before");
        yield return wait;
        host.Note(label + "-after");
    }

    /// <summary>
    /// The waits are given as functions because the flag cases need the host, which exists only
    /// once the test object has been built.
    /// </summary>
    public static TheoryData<string, Func<TaskHost, object?>, string> WaitCases => new()
    {
        // started in frame 1 after its updates; never resumed in the frame it suspended
        { "null", _ => null, "null-after@2" },
        { "next", _ => WaitForNextFrame.Instance, "next-after@2" },
        { "other", _ => 42, "other-after@2" },
        { "until-already-true", _ => new WaitUntil(() => true), "until-already-true-after@2" },
        { "while-already-false", _ => new WaitWhile(() => false), "while-already-false-after@2" },
        // the flag turns true in the update of frame 5: the wait resumes in that same frame
        { "until-flag", h => new WaitUntil(() => h.Flag), "until-flag-after@5" },
        { "while-not-flag", h => new WaitWhile(() => !h.Flag), "while-not-flag-after@5" },
        // started at time 0.1; 0.5 s of clock time have passed at frame 6
        { "seconds", _ => new WaitForSeconds(0.5f), "seconds-after@6" },
        { "zero-seconds", _ => new WaitForSeconds(0f), "zero-seconds-after@2" },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void EachWaitResumesInTheFrameItsRuleGives(string label, Func<TaskHost, object?> wait, string expected)
    {
        host.StartTask(Waits(label, wait(host)));
        Assert.Equal(new[] { label + "-before@1" }, host.Steps);
        // Eight steps reach frame 9, well past the latest expected resume in frame 6, so a second
        // resume would show up as an extra entry.
        world.Step(8);
        Assert.Equal(new[] { label + "-before@1", expected }, host.Steps);
    }

    [Fact]
    public void AsyncOperationResumesOnceDone()
    {
        var operation = new AsyncOperation();
        host.StartTask(Waits("op", operation));
        // Two steps lead from frame 1 to frame 3 with the task still waiting; completing the
        // operation between frames then lets it resume in the next one, frame 4.
        world.Step(2);
        Assert.Single(host.Steps);
        operation.Complete();
        world.Step();
        Assert.Equal("op-after@4", host.Steps[^1]);
    }

    private IEnumerator Inner(bool wait)
    {
        host.Note("inner");
        // With false the iterator never yields and ends within its first run, the case in which
        // the parent must not lose a frame.
        if (wait) yield return null;
        host.Note("inner-end");
    }

    private IEnumerator Outer(bool innerWaits)
    {
        host.Note("outer");
        // Yielding an iterator runs it as a nested task, and the parent goes on when it ends.
        yield return Inner(innerWaits);
        host.Note("outer-after");
    }

    [Fact]
    public void ANestedTaskThatEndsWithoutWaitingResumesItsParentAtOnce()
    {
        host.StartTask(Outer(false));
        Assert.Equal(new[] { "outer@1", "inner@1", "inner-end@1", "outer-after@1" }, host.Steps);
    }

    [Fact]
    public void ANestedTaskThatWaitsResumesItsParentWhenItEnds()
    {
        CooperativeTask task = host.StartTask(Outer(true));
        world.Step();
        Assert.Equal(new[] { "outer@1", "inner@1", "inner-end@2", "outer-after@2" }, host.Steps);
        Assert.True(task.IsDone);
    }

    [Fact]
    public void YieldingAStartedTaskWaitsForItsEnd()
    {
        CooperativeTask first = host.StartTask(Waits("first", new WaitForSeconds(0.2f)));
        host.StartTask(Waits("second", first));
        // The first task starts at time 0.1 and its 0.2 s are over in frame 3. The second waits
        // for that task's end and must resume in the same frame, after it.
        world.Step(3);
        Assert.Equal(new[] { "first-before@1", "second-before@1", "first-after@3", "second-after@3" }, host.Steps);
    }

    [Fact]
    public void TasksResumeInTheOrderTheyWereStarted()
    {
        host.StartTask(Waits("a", null));
        host.StartTask(Waits("b", null));
        host.StartTask(Waits("c", null));
        world.Step();
        Assert.Equal(new[] { "a-after@2", "b-after@2", "c-after@2" }, host.Steps.Where(s => s.Contains("after")));
    }

    [Fact]
    public void TasksStopWhenTheirObjectIsDeactivatedOrDestroyedButNotWhenDisabled()
    {
        // Disabling the component must not stop its tasks: this one starts and finishes while the
        // host is disabled.
        host.Enabled = false;
        CooperativeTask keeps = host.StartTask(Waits("disabled", null));
        world.Step();
        Assert.True(keeps.IsDone && !keeps.WasStopped);
        host.Enabled = true;

        CooperativeTask deactivated = host.StartTask(Waits("deactivated", null));
        // The object is active again before the next step, so the task can only have been stopped
        // by the deactivation itself, and activating must not revive it. Frame 3 is where it would
        // have resumed.
        host.SceneObject.SetActive(false);
        host.SceneObject.SetActive(true);
        world.Step();
        Assert.True(deactivated.WasStopped);
        Assert.DoesNotContain("deactivated-after@3", host.Steps);

        // The wait of 0.15 s would end within the three steps that follow, so a missing note means
        // the task was stopped, not that it is still waiting.
        CooperativeTask destroyed = host.StartTask(Waits("destroyed", new WaitForSeconds(0.15f)));
        SceneObject.Destroy(host.SceneObject);
        world.Step(3);
        Assert.True(destroyed.WasStopped);
        Assert.DoesNotContain(host.Steps, s => s.StartsWith("destroyed-after", StringComparison.Ordinal));
    }

    [Fact]
    public void StartAndStopByName()
    {
        host.StartTask("Named");
        host.StartTask("NamedWithArgument", "arg");
        // Stopping by name ends only the task started under that name, before its resume in frame
        // 2; the one with an argument goes on.
        host.StopTask("Named");
        world.Step();
        Assert.Equal(new[] { "named@1", "arg@1", "arg-after@2" }, host.Steps);
        // An unknown name does not throw: the caller gets a task that is already done, and the
        // error goes to the log.
        CooperativeTask missing = host.StartTask("NoSuchMethod");
        Assert.True(missing.IsDone);
        Assert.True(world.Log.Contains(LogLevel.Error, "NoSuchMethod"));
    }

    private IEnumerator Fails()
    {
        // Yielding first moves the exception out of StartTask and into the next world step.
        yield return null;
        throw new InvalidOperationException("task step fails");
    }

    [Fact]
    public void AFailingTaskIsLoggedAndEndsWhileOthersRunOn()
    {
        CooperativeTask failing = host.StartTask(Fails());
        // This task starts after the failing one and resumes after it, so its note in frame 2
        // shows that the exception did not end the round of resumes.
        host.StartTask(Waits("other", null));
        world.Step();
        Assert.True(failing.IsDone);
        Assert.Contains("other-after@2", host.Steps);
        Assert.True(world.Log.Contains(LogLevel.Exception, "task step fails"));
    }
}
