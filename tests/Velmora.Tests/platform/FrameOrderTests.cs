using System.Collections;
using Velmora.Platform;

namespace Velmora.Tests.Platform;

[Collection("Engine")]
public sealed class FrameOrderTests
{
    sealed class Recorder : Component
    {
        public static readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start()
        {
            Calls.Add("Start");
            StartCoroutine(Routine());
            StartCoroutine(EndOfFrame());
        }
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");

        IEnumerator Routine()
        {
            while (true) { yield return null; Calls.Add("Routine"); }
        }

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
        Assert.Equal(["Awake", "OnEnable"], Recorder.Calls);

        Recorder.Calls.Clear();
        host.Step();
        Assert.Equal(["Start", "Update", "LateUpdate", "EndOfFrame"], Recorder.Calls);

        Recorder.Calls.Clear();
        host.Step();
        Assert.Equal(["Update", "Routine", "LateUpdate", "EndOfFrame"], Recorder.Calls);

        Recorder.Calls.Clear();
        Velmora.Platform.Object.Destroy(go);
        Assert.Empty(Recorder.Calls);
        host.Step();
        Assert.Equal(["Update", "Routine", "LateUpdate", "EndOfFrame", "OnDisable", "OnDestroy"], Recorder.Calls);
        Assert.False(Velmora.Platform.Object.IsAlive(go));
    }
}
