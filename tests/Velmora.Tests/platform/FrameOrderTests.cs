/*
 * Pins the order in which one engine frame runs component hooks, coroutines, gestures, scene
 * loading, frame systems and drawing. Probe components and a frame system append to a list as they
 * are called, and each test steps a TestHost and compares the list with an exact sequence.
 * Recorder has one static list, which the test clears before each stretch it checks, while Phases
 * holds its list per instance and is handed to Updater.
 */
using System.Collections;
using Velmora.Platform;

namespace Velmora.Tests.Platform;

[Collection("Engine")]
public sealed class FrameOrderTests
{
    sealed class Recorder : Component
    {
        public static readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start()
        {
            Calls.Add("Start");
            StartCoroutine(Routine());
            StartCoroutine(EndOfFrame());
        }
        protected override void Update() => Calls.Add("Update");
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");

        /// <summary>
        /// Yields before its first entry, so starting it in Start records nothing in that frame;
        /// from the second frame on it resumes between Update and LateUpdate.
        /// </summary>
        IEnumerator Routine()
        {
            while (true) { yield return null; Calls.Add("Routine"); }
        }

        /// <summary>
        /// Resumes after LateUpdate in the very frame that started it, so its entry is there from
        /// the first step.
        /// </summary>
        IEnumerator EndOfFrame()
        {
            while (true) { yield return WaitForEndOfFrame.Instance; Calls.Add("EndOfFrame"); }
        }
    }

    [Fact]
    public void Hooks_and_routines_run_in_the_fixed_frame_order()
    {
        using var host = new TestHost();
        Recorder.Calls.Clear();
        var go = new GameObject("R");
        go.AddComponent<Recorder>();
        // Both hooks run inside AddComponent, before any step; Start waits for the first frame.
        Assert.Equal(["Awake", "OnEnable"], Recorder.Calls);

        Recorder.Calls.Clear();
        host.Step();
        Assert.Equal(["Start", "Update", "LateUpdate", "EndOfFrame"], Recorder.Calls);

        Recorder.Calls.Clear();
        host.Step();
        Assert.Equal(["Update", "Routine", "LateUpdate", "EndOfFrame"], Recorder.Calls);

        Recorder.Calls.Clear();
        // Destruction is put off to the end of the next step: no hook runs during the call, and
        // the object still gets one full frame before OnDisable and OnDestroy.
        Velmora.Platform.Object.Destroy(go);
        Assert.Empty(Recorder.Calls);
        host.Step();
        Assert.Equal(["Update", "Routine", "LateUpdate", "EndOfFrame", "OnDisable", "OnDestroy"], Recorder.Calls);
        Assert.False(Velmora.Platform.Object.IsAlive(go));
    }

    sealed class Phases : IFrameSystem
    {
        public readonly List<string> calls = new();
        public void OnFrameStart() => calls.Add("OnFrameStart " + Engine.Current.Phase);
        public void OnFrameEnd() => calls.Add("OnFrameEnd " + Engine.Current.Phase);
    }

    sealed class Updater : Component
    {
        /// <summary>
        /// Must be set before the first step, because both hooks dereference it.
        /// </summary>
        public Phases? log;
        protected override void Update() => log!.calls.Add("Update " + Engine.Current.Phase);
        protected override void LateUpdate()
        {
            log!.calls.Add("LateUpdate " + Engine.Current.Phase);
            if (Input.GetKeyUp(KeyCode.Escape)) SceneManager.LoadScene("Next");
        }
    }

    [Fact]
    public void Input_gestures_update_scene_load_systems_and_draw_follow_each_other_in_one_frame()
    {
        using var host = new TestHost();
        var phases = new Phases();
        host.Engine.AddSystem(phases);
        host.AddMainCamera();
        // Keeps the camera across the load, as the builder registered below creates none.
        Velmora.Platform.Object.DontDestroyOnLoad(Camera.main!);
        SceneManager.Register("Next", () =>
        {
            phases.calls.Add("Build " + Engine.Current.Phase);
            new GameObject("Backdrop").AddComponent<SpriteRenderer>().size = new Vector2(2, 2);
        });
        SceneManager.sceneLoaded += _ => phases.calls.Add("Loaded " + Engine.Current.Phase);
        var area = new GameObject("Area");
        area.AddComponent<BoxCollider2D>().size = new Vector2(4, 4);
        area.AddComponent<PressGesture>().Pressed += (_, _) => phases.calls.Add("Pressed " + Engine.Current.Phase + " " + Input.touchCount);
        area.AddComponent<Updater>().log = phases;
        // The key has to go down in an earlier frame, or the release below would not count as a
        // key-up; the entries of this warm-up frame are then dropped.
        host.Platform.QueueKey(KeyCode.Escape, true);
        host.Step();
        phases.calls.Clear();

        host.Platform.QueueKey(KeyCode.Escape, false);
        host.Platform.QueueWorldTouch(0, Vector3.zero, TouchPhase.Began);
        host.Step();
        Assert.Equal([
            "OnFrameStart Input",
            "Pressed Gestures 1",
            "Update Update",
            "LateUpdate LateUpdate",
            "Build SceneLoad",
            "Loaded SceneLoad",
            "OnFrameEnd SceneLoad"], phases.calls);
        // Area has no sprite, so the single quad is the Backdrop, built during the scene load and
        // drawn in the same step.
        DrawCommand drawn = Assert.Single(host.Platform.LastDrawList!.Commands.ToArray());
        Assert.Equal(DrawKind.Quad, drawn.kind);
    }
}
