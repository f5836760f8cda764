/*
 * Drives transforms, sprites, colours and active flags from keyed clips. Each clip has one state
 * with its time, speed and enabled flag; EnsureStates builds the states on demand from the clip
 * list, and the playback calls mainly change those states. LateUpdate hands enabled states to
 * Advance, which moves the time, applies the pose through Sample and Apply, then fires the events
 * it crossed and, at a clip's end, Finished. LateUpdate builds no states itself, so nothing moves
 * until a call such as Play has built and enabled one.
 */
using System.Reflection;

namespace Velmora.Platform;

/// <summary>
/// Plays clips on its object. <see cref="Play()"/> plays the default clip, <see cref="Play(string)"/> a clip by
/// name, stopping the others; a state plays from its current time at its speed, so setting
/// <c>state.speed = -1</c> and <c>state.time = state.length</c> plays it backward from the end. A clip that
/// ends (Once) holds its end pose, rewinds its time to 0, stops and raises <see cref="Finished"/>.
/// Clips advance on game time after Update (in LateUpdate), or on real time with <see cref="useUnscaledTime"/>.
/// </summary>
public class ClipAnimation : Component
{
    [SerializeField] List<AnimationClip> clips = new();
    /// <summary>
    /// Runs parallel to clips by index; a clip with no entry here goes by its own name.
    /// </summary>
    [SerializeField] List<string> clipNames = new();
    readonly List<AnimationState> states = new(2);
    /// <summary>
    /// Shared by all instances. A null entry records that the type has no such method, so a failed
    /// search is not repeated.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo?> methodCache = new();

    /// <summary>The default clip.</summary>
    public AnimationClip? clip;
    /// <summary>Play the default clip from its start whenever the component is enabled.</summary>
    public bool playAutomatically;
    public bool useUnscaledTime;

    /// <summary>A clip stopped at its end (forward) or start (backward).</summary>
    public event Action<AnimationState>? Finished;

    public bool isPlaying
    {
        get
        {
            EnsureStates();
            for (int i = 0; i < states.Count; i++) if (states[i].enabled) return true;
            return false;
        }
    }

    public AnimationState? this[string name] => GetState(name);

    public AnimationState? GetState(string name)
    {
        EnsureStates();
        for (int i = 0; i < states.Count; i++) if (states[i].name == name) return states[i];
        return null;
    }

    /// <summary>The state of the default clip.</summary>
    public AnimationState? defaultState => clip is null ? null : GetState(NameOf(clip));

    public int GetClipCount() { EnsureStates(); return states.Count; }

    /// <summary>
    /// A name already in use leaves everything unchanged. Clips and states grow together here, so
    /// EnsureStates keeps finding equal counts and does not replace states that are playing. With
    /// no default clip set, the new one becomes the default.
    /// </summary>
    public void AddClip(AnimationClip newClip, string name)
    {
        EnsureStates();
        if (GetState(name) is not null) return;
        clips.Add(newClip);
        clipNames.Add(name);
        states.Add(new AnimationState(newClip, name));
        clip ??= newClip;
    }

    public void AddClip(AnimationClip newClip) => AddClip(newClip, NameOf(newClip));

    public bool Play()
    {
        if (clip is null) return false;
        EnsureStates();
        return Play(NameOf(clip));
    }

    public bool Play(string name)
    {
        AnimationState? state = GetState(name);
        if (state is null) { Log.Warning("The animation state " + name + " could not be played because it couldn't be found!"); return false; }
        // The others are stopped but keep their time, so playing one of them later resumes where
        // it was unless it is rewound first.
        for (int i = 0; i < states.Count; i++) if (states[i] != state) states[i].enabled = false;
        state.enabled = true;
        // Shows the pose at once instead of at the next LateUpdate. No events fire here; one at
        // time 0 fires in the first Advance that moves on from 0.
        Sample(state);
        return true;
    }

    /// <summary>
    /// Reaches only the states that exist now; a clip added afterwards starts with its own state's
    /// speed.
    /// </summary>
    protected void SetSpeedOfAll(float speed)
    {
        EnsureStates();
        for (int i = 0; i < states.Count; i++) states[i].speed = speed;
    }

    public bool IsPlaying(string name) => GetState(name)?.enabled ?? false;

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        // Only the states change. Nothing is sampled, so the object keeps the pose it was last
        // given.
        EnsureStates();
        for (int i = 0; i < states.Count; i++) { states[i].enabled = false; states[i].time = 0; }
    }

    public void Stop(string name)
    {
        AnimationState? s = GetState(name);
        if (s is null) return;
        s.enabled = false;
        s.time = 0;
    }

    /// <summary>Every clip back to its start, without stopping it.</summary>
    public void Rewind()
    {
        EnsureStates();
        for (int i = 0; i < states.Count; i++) states[i].time = 0;
    }

    /// <summary>Applies the playing clips at their current times now.</summary>
    public void Sample()
    {
        EnsureStates();
        for (int i = 0; i < states.Count; i++) if (states[i].enabled) Sample(states[i]);
    }

    protected override void OnEnable()
    {
        if (!playAutomatically || clip is null) return;
        EnsureStates();
        AnimationState? s = defaultState;
        if (s is null) return;
        // A backward clip has to start at its end: from 0 its first step would already count as
        // finished.
        s.time = s.speed < 0 ? s.length : 0;
        Play(s.name);
    }

    protected override void LateUpdate()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        // Event and Finished handlers run inside this loop and may add or start clips, which
        // indexing tolerates and an enumerator would not. A state started by a handler still
        // advances this frame if it comes later in the list, otherwise from the next frame.
        for (int i = 0; i < states.Count; i++)
        {
            AnimationState s = states[i];
            if (s.enabled) Advance(s, dt);
        }
    }

    void Advance(AnimationState s, float dt)
    {
        float length = s.length;
        float before = s.time;
        float after = before + dt * s.speed;
        bool finished = false;
        switch (s.wrapMode)
        {
            // A loop of zero length falls through to the default case and ends like a Once clip,
            // which also avoids dividing by zero below.
            case WrapMode.Loop when length > 0:
                // The wrap is split so events on both sides of the seam fire. With length 2,
                // before 1.8 and after 2.3, the events in 1.8–2 fire here, then before becomes 0
                // and after 0.3 for the call further down. Floor removes several lengths at once:
                // 4.3 also becomes 0.3.
                if (after >= length) { FireEvents(s, before, length); before = 0; after -= length * MathF.Floor(after / length); }
                else if (after < 0) { FireEvents(s, before, 0); before = length; after = Mathf.Repeat(after, length); }
                break;
            case WrapMode.PingPong:
            // Neither mode ever finishes. PingPong time keeps growing and is folded back only in
            // Sample, while ClampForever is held within the clip below and stays enabled on its
            // last pose.
            case WrapMode.ClampForever:
                break;
            default:
                if (s.speed >= 0 && after >= length) { after = length; finished = true; }
                else if (s.speed < 0 && after <= 0) { after = 0; finished = true; }
                break;
        }
        if (s.wrapMode == WrapMode.ClampForever) after = Mathf.Clamp(after, 0, length);
        s.time = after;
        // The end pose must be applied before the time is rewound below, or the object would jump
        // to the start pose.
        Sample(s);
        FireEvents(s, before, after);
        // An event handler may have stopped this state or played another clip; then Finished is
        // not raised. Otherwise the state is stopped and rewound before the call, so a Finished
        // handler can play it again at once.
        if (!finished || !s.enabled) return;
        s.enabled = false;
        s.time = 0;
        Finished?.Invoke(s);
    }

    void FireEvents(AnimationState s, float from, float to)
    {
        List<AnimationEvent> events = s.clip.events;
        if (events.Count == 0 || from == to) return;
        bool forward = to > from;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].time;
            // The starting time is excluded and the end included, so an event on the border of two
            // steps fires once: at 0.5 it fires in the step 0.4 to 0.5, not in 0.5 to 0.6. Time 0
            // is the exception going forward, as no earlier step could reach it.
            bool crossed = forward ? (t > from && t <= to) || (from == 0 && t == 0) : (t < from && t >= to);
            if (crossed) Fire(events[i]);
        }
    }

    /// <summary>
    /// A callback takes precedence over a function name. A name is sent to every active, enabled
    /// component of this object that has a matching method, not to children.
    /// </summary>
    void Fire(AnimationEvent e)
    {
        if (e.callback is not null) { e.callback(); return; }
        if (string.IsNullOrEmpty(e.functionName)) return;
        bool any = false;
        List<Component> list = gameObject.components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            MethodInfo? m = FindMethod(c.GetType(), e.functionName);
            if (m is null || !c.isActiveAndEnabled) continue;
            any = true;
            // Reflection wraps what the handler throws. It is logged and the remaining components
            // still get the event, unless the engine is set to rethrow, when the filter lets it
            // pass.
            try { m.Invoke(c, null); }
            catch (TargetInvocationException ex) when (!Engine.Current.RethrowExceptions) { Log.Error("Animation event " + e.functionName + " on " + name + ": " + ex.InnerException); }
        }
        if (!any) Log.Warning("Animation event " + e.functionName + " has no receiver on " + name);
    }

    static MethodInfo? FindMethod(Type type, string method)
    {
        lock (methodCache)
        {
            if (methodCache.TryGetValue((type, method), out MethodInfo? m)) return m;
            // Matches only a method without parameters. Private methods count if the type itself
            // declares them; those private to a base class are not found.
            m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
            methodCache[(type, method)] = m;
            return m;
        }
    }

    void Sample(AnimationState s)
    {
        AnimationClip c = s.clip;
        // With length 2, a PingPong time of 3 samples the clip at 1, on the way back.
        float t = s.wrapMode == WrapMode.PingPong && s.length > 0 ? Mathf.PingPong(s.time, s.length) : s.time;
        // Paths are resolved once per state, on its first sample. Children renamed or added later
        // are not looked up again, and a path not found stays null and is skipped.
        s.curveTargets ??= Resolve(c.curves.Count, i => c.curves[i].path);
        s.spriteTargets ??= Resolve(c.spriteTracks.Count, i => c.spriteTracks[i].path);
        for (int i = 0; i < c.curves.Count; i++)
        {
            Transform? target = s.curveTargets[i];
            if (target is null || target.destroyed) continue;
            Apply(target, c.curves[i].property, c.curves[i].curve.Evaluate(t));
        }
        for (int i = 0; i < c.spriteTracks.Count; i++)
        {
            Transform? target = s.spriteTargets[i];
            if (target is null || target.destroyed) continue;
            (string _, float[] times, Sprite[] frames) = c.spriteTracks[i];
            if (frames.Length == 0) continue;
            // Picks the last frame whose time has come: with times 0, 0.1 and 0.2, t = 0.15 gives
            // frame 1. Before the first time, frame 0 shows. The index is bounded by times, so
            // each time needs a frame.
            int f = 0;
            while (f + 1 < times.Length && times[f + 1] <= t) f++;
            if (target.gameObject.GetComponent<SpriteRenderer>() is SpriteRenderer sr) sr.sprite = frames[f];
            else if (target.gameObject.GetComponent<Image>() is Image img) img.sprite = frames[f];
        }
    }

    Transform?[] Resolve(int count, Func<int, string> pathOf)
    {
        var targets = new Transform?[count];
        for (int i = 0; i < count; i++)
        {
            string path = pathOf(i);
            targets[i] = path.Length == 0 ? transform : transform.Find(path);
            if (targets[i] is null) Log.Warning("Animation " + name + ": no object at " + path);
        }
        return targets;
    }

    /// <summary>
    /// Vectors are read, changed in one component and written back, so curves for separate axes of
    /// one object do not overwrite each other.
    /// </summary>
    static void Apply(Transform t, AnimatedProperty property, float v)
    {
        switch (property)
        {
            case AnimatedProperty.LocalPositionX: { Vector3 p = t.localPosition; p.x = v; t.localPosition = p; break; }
            case AnimatedProperty.LocalPositionY: { Vector3 p = t.localPosition; p.y = v; t.localPosition = p; break; }
            case AnimatedProperty.LocalPositionZ: { Vector3 p = t.localPosition; p.z = v; t.localPosition = p; break; }
            case AnimatedProperty.LocalScaleX: { Vector3 p = t.localScale; p.x = v; t.localScale = p; break; }
            case AnimatedProperty.LocalScaleY: { Vector3 p = t.localScale; p.y = v; t.localScale = p; break; }
            case AnimatedProperty.LocalScaleZ: { Vector3 p = t.localScale; p.z = v; t.localScale = p; break; }
            case AnimatedProperty.LocalScale: t.localScale = new Vector3(v, v, v); break;
            case AnimatedProperty.RotationZ: { Vector3 e = t.localEulerAngles; e.z = v; t.localEulerAngles = e; break; }
            case AnimatedProperty.FillAmount: if (t.gameObject.GetComponent<Image>() is Image img) img.fillAmount = v; break;
            case AnimatedProperty.Active: t.gameObject.SetActive(v > 0.5f); break;
            default: ApplyColor(t.gameObject, property, v); break;
        }
    }

    /// <summary>
    /// Only the first kind of renderer found is coloured, in this order. Other channels keep their
    /// value.
    /// </summary>
    static void ApplyColor(GameObject go, AnimatedProperty property, float v)
    {
        if (go.GetComponent<SpriteRenderer>() is SpriteRenderer sr) sr.color = With(sr.color, property, v);
        else if (go.GetComponent<Image>() is Image img) img.color = With(img.color, property, v);
        else if (go.GetComponent<TextRenderer>() is TextRenderer tr) tr.color = With(tr.color, property, v);
    }

    static Color With(Color c, AnimatedProperty property, float v)
    {
        switch (property)
        {
            case AnimatedProperty.ColorR: c.r = v; break;
            case AnimatedProperty.ColorG: c.g = v; break;
            case AnimatedProperty.ColorB: c.b = v; break;
            case AnimatedProperty.ColorA: c.a = v; break;
        }
        return c;
    }

    void EnsureStates()
    {
        if (clip is not null && !clips.Contains(clip)) { clips.Add(clip); clipNames.Add(NameOf(clip)); }
        // Equal counts are taken to mean the states are current. Otherwise all are rebuilt, which
        // drops their times, speeds and enabled flags and leaves references obtained earlier
        // pointing at states no longer played.
        if (states.Count == clips.Count) return;
        states.Clear();
        for (int i = 0; i < clips.Count; i++) states.Add(new AnimationState(clips[i], i < clipNames.Count ? clipNames[i] : NameOf(clips[i])));
    }

    static string NameOf(AnimationClip c) => c.name;
}
