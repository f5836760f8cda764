using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The judgement of the four-lane guitar, apart from any drawing: chart entries are spawned into it, timed
/// presses and releases are fed to it in time order, and the song clock advances it. It reports hits,
/// stray taps, missed notes and the slide ticks of held long notes through its callbacks, and tells an
/// optional view what to show. Every decision is taken at the time of the event, never of the frame.
/// </summary>
public sealed class GuitarJudge
{
    public const int LANES = 4;
    public const double SLIDE_TICK = 0.25;

    public delegate void JudgeDoubleDelegate(double value);
    public delegate void JudgeDelegate();
    public delegate void JudgeIntDelegate(int value);

    /// <summary>A press hit a note; the value is the note's time less the press's (positive = early).</summary>
    public JudgeDoubleDelegate? OnHit;
    /// <summary>A held long note completed another quarter second.</summary>
    public JudgeDelegate? OnSlideScore;
    /// <summary>A press hit no note.</summary>
    public JudgeDelegate? OnTouchMiss;
    /// <summary>A note passed its miss line unhit; the value is its chart index (a chord reports once).</summary>
    public JudgeIntDelegate? OnNoteMiss;

    public IJudgeView? View;

    /// <summary>The timing rule's windows: how early a press hits, how late a note is still there to hit.</summary>
    public HitWindows Windows { get; set; } = HitWindows.Precise;

    sealed class Lane
    {
        public readonly List<JudgedNote> noteQueue = new(16);
        public readonly List<JudgedNote> allNoteQueue = new(16);
        public bool isBtnDown;
    }

    readonly Lane[] lanes = new Lane[LANES];
    readonly List<JudgedNote> live = new(256);
    readonly Stack<JudgedNote> free = new(256);
    double time;
    bool loggedBadLane;

    public GuitarJudge(int prefill = 64)
    {
        for (int i = 0; i < LANES; i++) lanes[i] = new Lane();
        for (int i = 0; i < prefill; i++) free.Push(new JudgedNote());
    }

    /// <summary>Song time the judgement has been brought to.</summary>
    public double Time => time;

    /// <summary>Records on the lanes, in spawn order.</summary>
    public IReadOnlyList<JudgedNote> Live => live;

    public bool IsButtonDown(int lane) => lane is >= 0 and < LANES && lanes[lane].isBtnDown;

    /// <summary>Notes of the lane that a press can still hit, first first.</summary>
    public int HittableCount(int lane) => lane is >= 0 and < LANES ? lanes[lane].noteQueue.Count : 0;

    /// <summary>Whether the note (or chord part) is on its lane still to be hit: spawned, neither hit, cleared nor gone.</summary>
    public bool IsWaiting(Note note)
    {
        for (int i = 0; i < live.Count; i++)
        {
            if (ReferenceEquals(live[i].note, note)) return !live[i].isNoteHit && !live[i].isNoteBroken;
        }
        return false;
    }

    /// <summary>Spawns a chart entry (every part of a chord) at the song time <paramref name="songTime"/>.</summary>
    public void AddNote(Note note, double songTime)
    {
        if (note is Chord chord)
        {
            for (int i = 0; i < chord.notesList.Count; i++) Spawn(chord.notesList[i], songTime);
            return;
        }
        Spawn(note, songTime);
    }

    void Spawn(Note note, double songTime)
    {
        int lane = note.StringId;
        if (lane is < 0 or >= LANES)
        {
            // A chart key that maps outside the guitar: the note cannot be shown or played.
            if (!loggedBadLane) Log.Warning("Note on string " + lane + " has no lane on the guitar; skipped");
            loggedBadLane = true;
            return;
        }
        JudgedNote n = free.Count > 0 ? free.Pop() : new JudgedNote();
        n.Set(note, lane);
        live.Add(n);
        lanes[lane].noteQueue.Add(n);
        lanes[lane].allNoteQueue.Add(n);
        View?.OnNoteSpawned(n, songTime);
    }

    /// <summary>Feeds one input: the clock is first brought to its time, then the press or release is judged.</summary>
    public void Apply(in GameInput input)
    {
        if (input.down) Press(input.lane, input.time);
        else Release(input.lane, input.time);
    }

    /// <summary>A press on a lane's button at a song time.</summary>
    public void Press(int lane, double at)
    {
        if (lane is < 0 or >= LANES) return;
        Advance(at);
        Lane l = lanes[lane];
        l.isBtnDown = true;
        View?.OnButton(lane, true);
        if (l.noteQueue.Count == 0)
        {
            StrayTap(lane);
            return;
        }
        JudgedNote head = l.noteQueue[0];
        double hitDeltaTime = (double)head.EndTime - at;
        if (head.isNoteHit || head.isNoteBroken || !Windows.Hits(hitDeltaTime))
        {
            StrayTap(lane);
            return;
        }
        head.isNoteHit = true;
        if (head.isLong)
        {
            head.holdStart = at;
            head.slideTicks = 0;
            Dequeue(head);
        }
        else
        {
            Dequeue(head);
            DequeueFromAll(head);
        }
        HitNote(head, hitDeltaTime, false);
        // A tapped single note has done its work; it leaves at once rather than lingering until its miss line.
        if (!head.isLong) Remove(head);
    }

    /// <summary>The lane's button let go (or the pointer left it) at a song time.</summary>
    public void Release(int lane, double at)
    {
        if (lane is < 0 or >= LANES) return;
        Advance(at);
        Lane l = lanes[lane];
        if (l.allNoteQueue.Count > 0)
        {
            JudgedNote head = l.allNoteQueue[0];
            if (head.isLong && head.isNoteHit && !head.isNoteBroken)
            {
                head.isNoteBroken = true;
                if (!head.isPathHide)
                {
                    Dequeue(head);
                    HidePath(head);
                }
            }
        }
        l.isBtnDown = false;
        View?.OnButton(lane, false);
        View?.OnSlideStop(lane);
    }

    /// <summary>
    /// Brings the judgement to a song time: held long notes score their quarter seconds, notes past their
    /// miss line are missed, and records past their end leave. Time never runs backwards here.
    /// </summary>
    public void Advance(double songTime)
    {
        if (songTime < time) songTime = time;
        time = songTime;
        // In spawn order, which is the chart's, so that misses of one long frame are reported as they fell due;
        // a record that leaves is not stepped over.
        for (int i = 0; i < live.Count;)
        {
            JudgedNote n = live[i];
            if (n.isLong) AdvanceLong(n, songTime);
            else if (songTime >= n.MissTime(Windows.Late))
            {
                ReachEndPath(n);
                Remove(n);
            }
            if (i < live.Count && ReferenceEquals(live[i], n)) i++;
        }
    }

    void AdvanceLong(JudgedNote n, double songTime)
    {
        if (!n.isNoteHit && !n.isNoteBroken && songTime >= n.MissTime(Windows.Late))
        {
            n.isNoteBroken = true;
            if (!n.isPathHide)
            {
                Dequeue(n);
                Log.Info("isNoteBroken hide path");
                HidePath(n);
            }
            ReachEndPath(n);
        }
        double leave = n.LeaveTime(Windows.Late);
        if (n.isNoteHit && !n.isNoteBroken)
        {
            double until = songTime < leave ? songTime : leave;
            while (n.holdStart + SLIDE_TICK * (n.slideTicks + 1) <= until)
            {
                n.slideTicks++;
                OnSlideScore?.Invoke();
            }
        }
        if (songTime >= leave)
        {
            if (n.isNoteHit && !n.isNoteBroken) View?.OnSlideStop(n.lane);
            DequeueFromAll(n);
            Remove(n);
        }
    }

    void ReachEndPath(JudgedNote n)
    {
        Note? note = n.note;
        if (note is null || n.isNoteHit) return;
        if (note.ReachEndPath()) OnNoteMiss?.Invoke(note.Index);
    }

    void HitNote(JudgedNote n, double hitDeltaTime, bool cleared)
    {
        // The note first: a completed note raises its streak before the hit is scored.
        n.note?.Hit();
        OnHit?.Invoke(hitDeltaTime);
        View?.OnNoteHit(n, hitDeltaTime, cleared);
    }

    void StrayTap(int lane)
    {
        OnTouchMiss?.Invoke();
        View?.OnStrayTap(lane);
    }

    void HidePath(JudgedNote n)
    {
        n.isPathHide = true;
        View?.OnTailHidden(n);
    }

    void Dequeue(JudgedNote n)
    {
        if (n.isDequeue) return;
        n.isDequeue = true;
        lanes[n.lane].noteQueue.Remove(n);
    }

    void DequeueFromAll(JudgedNote n)
    {
        if (n.isDequeueFromAll) return;
        n.isDequeueFromAll = true;
        lanes[n.lane].allNoteQueue.Remove(n);
    }

    void Remove(JudgedNote n)
    {
        if (n.isRemoved) return;
        n.isRemoved = true;
        Dequeue(n);
        DequeueFromAll(n);
        live.Remove(n);
        View?.OnNoteRemoved(n);
        // The note's view is gone: it must no longer hear of the bonus mark.
        n.note?.Reset();
        n.Clear();
        free.Push(n);
    }

    /// <summary>Clear way: every note still to be hit, lane by lane, is hit as a Perfect and leaves at once.</summary>
    public void HitAllVisibleNotes()
    {
        for (int lane = 0; lane < LANES; lane++)
        {
            Lane l = lanes[lane];
            while (l.noteQueue.Count > 0)
            {
                JudgedNote head = l.noteQueue[0];
                head.isNoteHit = true;
                Note? note = head.note;
                View?.OnNoteHit(head, 0, true);
                Remove(head);
                if (note is null) continue;
                note.Hit();
                OnHit?.Invoke(0);
            }
        }
    }

    /// <summary>Chart index of the first live note, passing over a broken one; −1 when there is none.</summary>
    public int GetNextNoteIndex()
    {
        if (live.Count == 0) return -1;
        JudgedNote first = live[0];
        if (!first.isNoteBroken) return first.note?.Index ?? -1;
        return live.Count > 1 ? live[1].note?.Index ?? -1 : -1;
    }

    /// <summary>Removes every record and empties the lanes (a new game).</summary>
    public void Clear()
    {
        for (int i = live.Count - 1; i >= 0; i--) Remove(live[i]);
        for (int lane = 0; lane < LANES; lane++)
        {
            Lane l = lanes[lane];
            l.noteQueue.Clear();
            l.allNoteQueue.Clear();
            l.isBtnDown = false;
            View?.OnSlideStop(lane);
        }
        time = 0;
    }

    /// <summary>Starts the clock again from a song time (a restarted song), keeping the lanes as they are.</summary>
    public void ResetTime(double songTime = 0) => time = songTime;
}
