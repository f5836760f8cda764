using System.Collections;
using BenchmarkDotNet.Attributes;
using Velmora.Platform;

namespace Velmora.Benchmarks;

/// <summary>
/// One headless frame of a busy scene: 2,000 active objects with an Update, 200 running routines (half
/// waiting a frame, half waiting game time) and 500 visible renderers, seen by one camera with a finger held
/// on a panned area. The steady frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 5)]
public class EngineBenchmarks
{
    sealed class Spinner : Component
    {
        public float speed = 10f;
        protected override void Update() => transform.Rotate(0, 0, speed * Time.deltaTime);
    }

    sealed class Ticker : Component
    {
        public bool timed;
        public int ticks;
        readonly WaitForSeconds wait = new(0.05f);

        protected override void Start() => StartCoroutine(timed ? Timed() : EveryFrame());

        IEnumerator EveryFrame()
        {
            while (true) { ticks++; yield return null; }
        }

        IEnumerator Timed()
        {
            while (true) { ticks++; yield return wait; }
        }
    }

    HeadlessPlatform platform = null!;
    Engine engine = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        platform = new HeadlessPlatform(1280, 720);
        engine = Engine.Boot(platform);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().orthographicSize = 5f;

        var texture = new Texture2D(16, 16, "art");
        Sprite sprite = Sprite.Create(texture, 16f);
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("Object" + i);
            go.transform.position = new Vector3(-8 + (i % 40) * 0.4f, -4 + (i / 40) * 0.16f, 0);
            go.AddComponent<Spinner>().speed = i % 7;
            if (i < 500)
            {
                var r = go.AddComponent<SpriteRenderer>();
                r.size = new Vector2(0.3f, 0.3f);
                r.sortingOrder = i % 5;
                if (i % 2 == 0) r.sprite = sprite;
                r.color = new Color(i / 500f, 0.5f, 0.5f);
            }
            if (i < 200) go.AddComponent<Ticker>().timed = i % 2 == 1;
        }

        var area = new GameObject("Area");
        area.AddComponent<BoxCollider2D>().size = new Vector2(20, 12);
        area.AddComponent<PanGesture>().Panned += OnPanned;
        area.AddComponent<PressGesture>();
        platform.QueueViewTouch(0, new Vector2(640, 360), TouchPhase.Began);
        for (int i = 0; i < 120; i++) Step();
    }

    static void OnPanned(object? sender, EventArgs e) { }

    void Step()
    {
        // A finger held down, sliding back and forth: touches, hit tests and pan events every frame.
        frame++;
        platform.QueueViewTouch(0, new Vector2(600 + (frame % 20) * 4, 360), TouchPhase.Moved);
        platform.AdvanceClock(1.0 / 60);
        engine.Frame(1f / 60f);
    }

    [Benchmark]
    public int Frame()
    {
        Step();
        return engine.DrawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Stop();
}
