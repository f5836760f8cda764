namespace Velmora.Platform;

/// <summary>
/// Owns the objects and runs the frame. The order is fixed: input, gesture and pointer events, Update,
/// routines, LateUpdate, end-of-frame routines, destroys, a requested scene load, then the draw.
/// </summary>
public sealed class Engine
{
    static Engine current = new(null);

    /// <summary>The running engine; a fresh one without a platform before the application boots.</summary>
    public static Engine Current => current;

    readonly List<GameObject> roots = new(64);
    /// <summary>
    /// Each component's updateSlot is its index here. A null is a component that was disabled since
    /// the last compaction.
    /// </summary>
    readonly List<Component?> live = new(256);
    readonly List<Component> startQueue = new(32);
    /// <summary>
    /// Holds the starts being run, so that Start hooks can add to startQueue meanwhile.
    /// </summary>
    readonly List<Component> startBatch = new(32);
    readonly List<Object> destroyQueue = new(16);
    readonly List<(Object obj, float at)> delayedDestroys = new(4);
    readonly List<IFrameSystem> systems = new(4);
    bool liveHoles;
    /// <summary>
    /// A later request in the same frame overwrites an earlier one.
    /// </summary>
    string? pendingScene;
    Scene activeScene = new("", -1) { isLoaded = true };

    internal readonly RoutineScheduler Routines = new();

    public IPlatformBackend? Backend { get; private set; }
    public InputFrame InputFrame { get; } = new();
    public DrawList DrawList { get; } = new();

    /// <summary>Tests set this so a failing hook fails the test instead of being logged.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>True from the start of a frame until the routine phase begins.</summary>
    internal bool InUpdatePhase { get; private set; }

    /// <summary>The current frame's phase, for tests that check the order.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    public Scene ActiveScene => activeScene;
    internal int RoutineCount => Routines.Count;
    internal int LiveComponentCount => live.Count;

    Engine(IPlatformBackend? backend) { Backend = backend; }

    public double RealTime => Backend?.RealTime ?? 0;

    /// <summary>Starts a fresh engine on a platform, dropping every object and clock of the last one.</summary>
    public static Engine Boot(IPlatformBackend? backend)
    {
        // Runs while the old engine is still current, so OnDestroy and OnDisable hooks that go
        // through Engine.Current reach the engine that owns them. Services are installed only
        // after the new one has taken its place.
        current.Shutdown();
        Time.Reset();
        SceneManager.ResetEvents();
        current = new Engine(backend);
        PlatformServices.Install(current);
        return current;
    }

    /// <summary>
    /// Moves the engine to <paramref name="backend"/>, between frames: a game built against a stand-in for a window
    /// that was still opening is shown in it. What the new one says differently (its size) is seen as a resize.
    /// </summary>
    public void AttachBackend(IPlatformBackend backend)
    {
        // A frame polls input at its start and presents at its end; a change in between would
        // split it over two platforms.
        if (Phase != FramePhase.Idle) throw new InvalidOperationException("The platform can only change between frames.");
        Backend = backend;
    }

    /// <summary>
    /// Systems run in the order they were added, and adding one twice has no effect.
    /// </summary>
    public void AddSystem(IFrameSystem system) { if (!systems.Contains(system)) systems.Add(system); }
    internal void RemoveSystem(IFrameSystem system) => systems.Remove(system);
    public T? GetSystem<T>() where T : class
    {
        for (int i = 0; i < systems.Count; i++) if (systems[i] is T t) return t;
        return null;
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(float realDelta)
    {
        Time.Advance(realDelta);
        InUpdatePhase = true;

        Phase = FramePhase.Input;
        InputFrame.BeginFrame();
        Backend?.PollInput(InputFrame);
        for (int i = 0; i < systems.Count; i++) systems[i].OnFrameStart();

        Phase = FramePhase.Gestures;
        InputRouter?.Invoke();

        Phase = FramePhase.Update;
        RunStarts();
        int count = live.Count;
        for (int i = 0; i < count; i++)
        {
            Component? c = live[i];
            if (c is null || !c.live) continue;
            if (!c.started) continue;
            Running = c;
            try { c.InvokeUpdate(); }
            catch (Exception e) when (!RethrowExceptions) { Log.Error(c.GetType().Name + ".Update on " + c.name + ": " + e); }
        }
        Running = null;

        InUpdatePhase = false;
        Phase = FramePhase.Routines;
        Routines.ResumeFrame(Time.frameCount);

        Phase = FramePhase.LateUpdate;
        count = live.Count;
        for (int i = 0; i < count; i++)
        {
            Component? c = live[i];
            if (c is null || !c.live || !c.started) continue;
            Running = c;
            try { c.InvokeLateUpdate(); }
            catch (Exception e) when (!RethrowExceptions) { Log.Error(c.GetType().Name + ".LateUpdate on " + c.name + ": " + e); }
        }
        Running = null;

        Phase = FramePhase.EndOfFrame;
        Routines.ResumeEndOfFrame();

        Phase = FramePhase.Destroy;
        RunDestroys();

        Phase = FramePhase.SceneLoad;
        if (pendingScene is not null)
        {
            string name = pendingScene;
            pendingScene = null;
            DoLoadScene(name);
        }
        if (liveHoles) CompactLive();
        for (int i = 0; i < systems.Count; i++) systems[i].OnFrameEnd();

        Phase = FramePhase.Draw;
        DrawList.Clear();
        Renderer?.Invoke(DrawList);
        Backend?.Present(DrawList);
        Phase = FramePhase.Idle;
    }

    /// <summary>
    /// The component whose Update, LateUpdate or routine runs now (null between them): the reader of the keys,
    /// which a <see cref="KeyLayer"/> in front of it may hide.
    /// </summary>
    internal Component? Running { get; set; }

    /// <summary>Routes the frame's touches to gestures and pointer events; set by the input system.</summary>
    internal Action? InputRouter { get; set; }

    /// <summary>Fills the draw list from the visible renderers; set by the render system.</summary>
    public Action<DrawList>? Renderer { get; set; }

    void RunStarts()
    {
        // A Start hook may enable further components; the outer loop repeats until none are
        // queued, so they too start before this frame's Update.
        while (startQueue.Count > 0)
        {
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                Component c = startBatch[i];
                // A component enabled, disabled and enabled again before its start is queued
                // twice, and this runs it once. One that is disabled now is dropped unstarted, and
                // enabling it queues it again.
                if (c.started || !c.live) continue;
                // Set before the hook, so a Start that throws is not tried again.
                c.started = true;
                try { c.InvokeStart(); }
                catch (Exception e) when (!RethrowExceptions) { Log.Error(c.GetType().Name + ".Start on " + c.name + ": " + e); }
            }
            startBatch.Clear();
        }
    }

    internal void RegisterLive(Component c)
    {
        c.updateSlot = live.Count;
        live.Add(c);
        if (!c.started) startQueue.Add(c);
    }

    internal void UnregisterLive(Component c)
    {
        int slot = c.updateSlot;
        // The slot is trusted only if it still holds this component, so an outdated index cannot
        // blank another one.
        if (slot >= 0 && slot < live.Count && ReferenceEquals(live[slot], c))
        {
            live[slot] = null;
            liveHoles = true;
        }
        c.updateSlot = -1;
    }

    /// <summary>
    /// Closes the holes and keeps the order. From A, null, B it makes A, B, and B's updateSlot goes
    /// from 2 to 1.
    /// </summary>
    void CompactLive()
    {
        liveHoles = false;
        int w = 0;
        for (int r = 0; r < live.Count; r++)
        {
            Component? c = live[r];
            if (c is null) continue;
            c.updateSlot = w;
            live[w++] = c;
        }
        live.RemoveRange(w, live.Count - w);
    }

    internal void RegisterRoot(GameObject go)
    {
        if (go.isTemplate || go.destroyed) return;
        if (!roots.Contains(go)) roots.Add(go);
        // An object kept across loads keeps the scene it had; any other root joins the active one.
        if (!go.keepAcrossLoads) go.scene = activeScene;
    }

    internal void UnregisterRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal GameObject[] RootsOf(Scene s)
    {
        var list = new List<GameObject>();
        foreach (GameObject g in roots) if (g.scene == s && !g.destroyed) list.Add(g);
        return list.ToArray();
    }

    /// <summary>All root objects, including those kept across loads.</summary>
    internal IReadOnlyList<GameObject> Roots => roots;

    internal void RequestDestroy(Object obj, float delay)
    {
        // The delay counts in game time. With zero or less the object goes into the queue for the
        // next destroy phase, once however often it is requested.
        if (delay > 0) { delayedDestroys.Add((obj, Time.time + delay)); return; }
        if (!destroyQueue.Contains(obj)) destroyQueue.Add(obj);
    }

    void RunDestroys()
    {
        // Backwards because due entries are removed on the way. They join the ordinary queue, so
        // delayed and immediate requests are carried out alike.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (Time.time < delayedDestroys[i].at) continue;
            if (!destroyQueue.Contains(delayedDestroys[i].obj)) destroyQueue.Add(delayedDestroys[i].obj);
            delayedDestroys.RemoveAt(i);
        }
        // Count is read again on each turn, so destroys requested by OnDisable or OnDestroy hooks
        // are done in this same pass.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal void DestroyNow(Object obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            // An object cannot exist without its Transform, so destroying that destroys the whole
            // object.
            case Transform t: DestroyGameObject(t.gameObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    void DestroyGameObject(GameObject go)
    {
        // Children go before their parent, and from the last to the first, because each one
        // removes itself from the parent's child list.
        for (int i = go.transform.childCount - 1; i >= 0; i--) DestroyGameObject(go.transform.GetChild(i).gameObject);
        for (int i = go.components.Count - 1; i >= 0; i--)
        {
            Component c = go.components[i];
            if (c is Transform) continue;
            TearDown(c);
        }
        // Marked only after the components' hooks have run, so these still find their object
        // undestroyed.
        go.destroyed = true;
        go.transform.destroyed = true;
        Transform? parent = go.transform.parent;
        // An object is held either by its parent or by the root list, and must leave whichever it
        // is.
        if (parent is not null) parent.RemoveChildRaw(go.transform);
        else roots.Remove(go);
        go.transform.DetachRaw();
    }

    void DestroyComponent(Component c)
    {
        TearDown(c);
        // The owner's list is touched only after the hooks, which may still look the component up.
        c.Owner?.components.Remove(c);
    }

    void TearDown(Component c)
    {
        if (c.destroyed) return;
        // Gives OnDisable before OnDestroy and ends the component's routines.
        Lifecycle.Deactivate(c);
        // A component whose object was never active has had no Awake and so gets no OnDestroy.
        if (c.awoken) Lifecycle.Guard(c, static x => x.InvokeOnDestroy());
        c.destroyed = true;
    }

    internal void RequestSceneLoad(string name) => pendingScene = name;

    /// <summary>Replaces the current scene now; the frame does this itself at its scene-load point.</summary>
    public void LoadSceneNow(string name)
    {
        // Checked before anything is torn down, so an unknown name leaves the current scene
        // standing.
        if (!SceneManager.TryGetBuilder(name, out _, out _))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been registered.");
            return;
        }
        DoLoadScene(name);
    }

    void DoLoadScene(string name)
    {
        if (!SceneManager.TryGetBuilder(name, out Action builder, out int index)) return;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            // Hooks run by one destroy may remove other roots, so the index can lie past the end
            // by now.
            if (i >= roots.Count) continue;
            GameObject g = roots[i];
            if (!g.keepAcrossLoads) DestroyGameObject(g);
        }
        activeScene.isLoaded = false;
        // Must be in place before the builder runs, since RegisterRoot gives new roots the active
        // scene. Until the builder returns, the scene does not report itself loaded.
        activeScene = new Scene(name, index);
        try { builder(); }
        catch (Exception e) when (!RethrowExceptions) { Log.Error("Building scene " + name + " failed: " + e); }
        activeScene.isLoaded = true;
        SceneManager.RaiseLoaded(activeScene);
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            GameObject g = roots[i];
            // A root has no parent, so its own flag decides whether it is active.
            if (g.destroyed || (!includeInactive && !g.activeSelf)) continue;
            T? found = g.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].destroyed) continue;
            roots[i].GetComponentsInChildren(result, includeInactive);
        }
        return result;
    }

    internal GameObject? FindGameObject(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        // "A/B/C" looks for active roots named A and asks each for "B/C" below it until an active
        // match turns up. A name that starts with a slash is searched as a plain name instead.
        if (slash > 0)
        {
            string first = nameOrPath[..slash];
            for (int i = 0; i < roots.Count; i++)
            {
                if (roots[i].name != first || !roots[i].activeInHierarchy) continue;
                Transform? t = roots[i].transform.Find(nameOrPath[(slash + 1)..]);
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        for (int i = 0; i < roots.Count; i++)
        {
            GameObject? g = FindByName(roots[i], nameOrPath);
            if (g is not null) return g;
        }
        return null;
    }

    static GameObject? FindByName(GameObject g, string name)
    {
        // An inactive object hides its whole subtree from the search. Otherwise it is depth first,
        // a parent before its children.
        if (g.destroyed || !g.activeSelf) return null;
        if (g.name == name) return g;
        for (int i = 0; i < g.transform.childCount; i++)
        {
            GameObject? f = FindByName(g.transform.GetChild(i).gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    void Shutdown()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (i >= roots.Count) continue;
            // Caught even when RethrowExceptions is set, so that one failing object does not keep
            // the rest from being shut down.
            try { DestroyGameObject(roots[i]); } catch (Exception e) { Log.Error("Shutdown: " + e.Message); }
        }
        roots.Clear();
        // Systems go after the objects, whose last hooks may still use them, and in reverse order
        // of adding.
        for (int i = systems.Count - 1; i >= 0; i--) (systems[i] as IDisposable)?.Dispose();
        systems.Clear();
        // Whatever was stored is on disk before the program ends.
        KeyValueStore.WaitForWrites();
    }

    /// <summary>Destroys every object and stops the systems (window closed, test finished).</summary>
    public void Stop() => Shutdown();
}

/// <summary>The step of the frame the engine is in, in the order it runs them.</summary>
public enum FramePhase { Idle, Input, Gestures, Update, Routines, LateUpdate, EndOfFrame, Destroy, SceneLoad, Draw }
