/*
 * Starts coroutines on a Host component and records the frame number at each mark, so the test can
 * state exactly when a wait ends. Body holds one case per kind of yield, Inner is the child
 * routine it waits for, and Forever marks every frame until it is stopped. The remaining tests
 * check which actions end a routine: stopping it by handle or enumerator, stopping all, or
 * deactivating its object.
 */
using System.Collections;
using Velmora.Platform;

namespace Velmora.Tests.Platform;

[Collection("Engine")]
public sealed class RoutineTests
{
    sealed class Host : Component
    {
        public Func<Host, IEnumerator>? body;
        public readonly List<int> marks = new();
        public Coroutine? running;
        /// <summary>
        /// Start reads body, so a test must assign it before the first step; with no body, the host
        /// starts nothing by itself.
        /// </summary>
        protected override void Start() { if (body is not null) running = StartCoroutine(body(this)); }
        public void Mark() => marks.Add(Time.frameCount);
    }

    sealed class FrameCountWait(int frames) : CustomYieldInstruction
    {
        /// <summary>
        /// Fixed when the wait is created: made on frame 1 with 4 frames, it lets go on frame 5.
        /// </summary>
        readonly int until = Time.frameCount + frames;
        public override bool keepWaiting => Time.frameCount < until;
    }

    static IEnumerator Inner(Host h)
    {
        yield return null;
        yield return null;
        h.Mark();
    }

    /// <summary>
    /// Marks once before and once after the chosen yield, so the second number is the frame on
    /// which it resumed.
    /// </summary>
    static IEnumerator Body(string kind, Host h)
    {
        h.Mark();
        switch (kind)
        {
            case "null": yield return null; break;
            case "seconds": yield return new WaitForSeconds(0.28f); break;
            case "realtime": yield return new WaitForSecondsRealtime(0.28f); break;
            case "endOfFrame": yield return WaitForEndOfFrame.Instance; break;
            case "until": { int end = Time.frameCount + 3; yield return new WaitUntil(() => Time.frameCount >= end); break; }
            case "while": { int end = Time.frameCount + 3; yield return new WaitWhile(() => Time.frameCount < end); break; }
            case "custom": yield return new FrameCountWait(4); break;
            // Inner adds a mark of its own on frame 3, after two null yields, and the outer body
            // goes on in that same frame, hence 1, 3, 3.
            case "routine": yield return h.StartCoroutine(Inner(h)); break;
            case "nested": yield return Inner(h); break;
        }
        h.Mark();
    }

    // Frames of 1/8 s. Game-time waits stretch under a time scale of 0.6 and never end under 0; real-time waits do not care.
    [Theory]
    [InlineData("null", 1f, new[] { 1, 2 })]
    [InlineData("seconds", 1f, new[] { 1, 4 })]
    [InlineData("seconds", 0.6f, new[] { 1, 5 })]
    [InlineData("seconds", 0f, new[] { 1 })]
    [InlineData("realtime", 1f, new[] { 1, 4 })]
    [InlineData("realtime", 0.6f, new[] { 1, 4 })]
    [InlineData("realtime", 0f, new[] { 1, 4 })]
    [InlineData("endOfFrame", 0f, new[] { 1, 1 })]
    [InlineData("until", 1f, new[] { 1, 4 })]
    [InlineData("while", 0f, new[] { 1, 4 })]
    [InlineData("custom", 1f, new[] { 1, 5 })]
    [InlineData("routine", 1f, new[] { 1, 3, 3 })]
    [InlineData("nested", 1f, new[] { 1, 3, 3 })]
    public void Every_yield_kind_resumes_on_its_frame(string kind, float timeScale, int[] frames)
    {
        using var host = new TestHost();
        Time.timeScale = timeScale;
        var h = new GameObject("Routines").AddComponent<Host>();
        h.body = x => Body(kind, x);
        // Each step is 0.125 s. A 0.28 s wait begun on frame 1 needs three more frames (0.375 s)
        // and ends on frame 4; at scale 0.6 a frame adds 0.075 s, so it takes four (0.3 s) and
        // ends on frame 5.
        host.Step(12, 0.125f);
        Assert.Equal(frames, h.marks);
    }

    static IEnumerator Forever(Host h)
    {
        while (true) { h.Mark(); yield return null; }
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_stop_all_ends_them()
    {
        using var host = new TestHost();
        var h = new GameObject("R").AddComponent<Host>();
        host.Step();
        IEnumerator second = Forever(h);
        Coroutine a = h.StartCoroutine(Forever(h));
        h.StartCoroutine(second);
        Coroutine c = h.StartCoroutine(Forever(h));
        int before = host.Engine.RoutineCount;
        h.StopCoroutine(a);
        // Stops by the enumerator itself, for callers that kept no Coroutine handle.
        h.StopCoroutine(second);
        Assert.True(a.isDone);
        Assert.False(c.isDone);
        host.Step();
        // The handle reports done at once, but the engine's count is compared only after another
        // step.
        Assert.Equal(before - 2, host.Engine.RoutineCount);
        h.StopAllCoroutines();
        host.Step();
        Assert.True(c.isDone);
        Assert.Equal(0, host.Engine.RoutineCount);
    }

    [Fact]
    public void Deactivating_stops_routines_and_disabling_does_not()
    {
        using var host = new TestHost();
        var h = new GameObject("R").AddComponent<Host>();
        h.body = Forever;
        host.Step(2);
        h.enabled = false;
        host.Step(2);
        // Marks 3 and 4 come after the component was disabled, so its routine kept running.
        Assert.Equal([1, 2, 3, 4], h.marks);
        h.gameObject.SetActive(false);
        host.Step(2);
        Assert.True(h.running!.isDone);
        // Still four marks after two more frames, so nothing ran once the object was inactive.
        Assert.Equal(4, h.marks.Count);
    }
}
