/*
 * Checks that results of background work reach the main thread through the engine's frames,
 * without anything blocking on them. BackgroundWork.PostOutcome and Run hand a value or a fallback
 * to a callback, which runs while frames are stepped. Wait.For wraps a task for a resumable task
 * to yield on, and its Value can be read only after success.
 */
using System.Collections;
using System.Diagnostics;
using Platform.Runtime;

namespace Platform.Tests;

/// <summary>The forms that stand in for blocking waits: a worker's or a task's outcome handed on, never waited for.</summary>
[Collection("runtime")]
public sealed class BackgroundWorkTests : RuntimeTest
{
    public static TheoryData<string, string> Outcomes => new()
    {
        // how the task ends, what the continuation gets
        { "value", "read" },
        { "fault", "fallback" },
        { "cancel", "fallback" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_tasks_outcome_reaches_the_main_thread_in_a_later_frame(string ending, string expected)
    {
        var source = new TaskCompletionSource<string>();
        var mainThread = Environment.CurrentManagedThreadId;
        (string Value, int Thread)? got = null;
        BackgroundWork.PostOutcome(source.Task, "fallback", value => got = (value, Environment.CurrentManagedThreadId));
        switch (ending)
        {
            case "value": source.SetResult("read"); break;
            case "fault": source.SetException(new IOException("gone")); break;
            default: source.SetCanceled(); break;
        }
        // Gives a callback that wrongly ran on a pool thread time to show itself; without the
        // pause the check for null could pass by luck.
        Thread.Sleep(20);
        Assert.Null(got); // not inside the call that ended the task: in a frame
        Assert.True(StepUntil(() => got != null));
        Assert.Equal((expected, mainThread), got);
    }

    [Fact]
    public void Work_that_throws_hands_on_the_fallback()
    {
        var results = new List<string>();
        BackgroundWork.Run(() => "done", "fallback", value => { lock (results) results.Add(value); });
        BackgroundWork.Run<string>(() => throw new InvalidOperationException("broken"), "fallback", value => { lock (results) results.Add(value); });
        Assert.True(StepUntil(() => { lock (results) return results.Count == 2; }));
        // The two pieces of work may finish in either order, so the results are sorted before they
        // are compared.
        Assert.Equal(["done", "fallback"], results.Order());
    }

    [Fact]
    public void A_resumable_task_waits_for_a_task_and_then_reads_its_result()
    {
        var source = new TaskCompletionSource<int>();
        var wait = Wait.For(source.Task);
        Assert.Throws<InvalidOperationException>(() => wait.Value); // never waits for it
        var read = new List<int>();
        new SceneObject("a").AddComponent<Reader>().StartTask(ReadWhenDone());
        Engine.Step(3);
        Assert.Empty(read);

        // Ending the task does not resume the reader by itself; the next frame sees that the wait
        // is over and runs the rest of ReadWhenDone.
        source.SetResult(7);
        Engine.Step(1);
        Assert.Equal([7], read);

        IEnumerator ReadWhenDone()
        {
            yield return wait;
            read.Add(wait.Succeeded ? wait.Value : -1);
        }
    }

    [Fact]
    public void A_failed_task_gives_its_error_and_no_value()
    {
        // The task has failed before it is wrapped, so the wait is over without a frame. The error
        // is the task's own exception: an AggregateException around it would carry a longer
        // message than "gone".
        var wait = Wait.For(Task.FromException<int>(new IOException("gone")));
        Assert.False(wait.KeepWaiting);
        Assert.False(wait.Succeeded);
        Assert.Equal("gone", wait.Error?.Message);
        Assert.Throws<InvalidOperationException>(() => wait.Value);
    }

    /// <summary>
    /// Has no behaviour of its own; it is only a component on which StartTask can be called.
    /// </summary>
    private sealed class Reader : Behaviour
    {
    }
}
