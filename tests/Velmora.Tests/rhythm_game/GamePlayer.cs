using Velmora.GuitarGame.Game;
using Velmora.Platform;
using Object = Velmora.Platform.Object;

namespace Velmora.Tests.RhythmGame;

/// <summary>
/// A player at the keyboard of a started game scene: D F J K go down when a note on their lane reaches the
/// hit line (later by <see cref="Lateness"/>, as a player late by that much presses them), a long note's key is
/// held to its end, and Space uses each power-up as soon as one is in front. The keys go through the platform,
/// stamped with the moment they were meant; nothing is called on the game. A note no longer waiting on its
/// lane (cleared) is not pressed, as a player sees it go.
/// </summary>
public sealed class GamePlayer
{
    readonly TestHost host;
    readonly List<(double at, int lane)> releases = new();
    int next;
    double lastClock;
    bool spaceDown;

    public GamePlayer(TestHost host) => this.host = host;

    /// <summary>Seconds after a note's time at which its key goes down (and a long note's goes up after its end).</summary>
    public double Lateness { get; set; }

    /// <summary>The keys pressed for the four lanes; the game's own lane keys when null (a controller's buttons, say).</summary>
    public KeyCode[]? Keys { get; set; }

    KeyCode LaneKey(int lane) => (Keys ?? GameKeyboardInput.LaneKeys)[lane];

    /// <summary>Presses the notes' keys (off: only Space, for a game that plays itself).</summary>
    public bool PlayNotes { get; set; } = true;

    /// <summary>Chart entries the player leaves alone (by their index in the chart); none when null.</summary>
    public Func<int, bool>? Skip { get; set; }

    /// <summary>Uses every power-up that comes to the front.</summary>
    public bool UsePowerUps { get; set; }

    /// <summary>Presses every note at its time, whatever the lanes show (a late player does not see a note go).</summary>
    public bool PressBlind { get; set; }

    /// <summary>After each frame of play: the real time, the song clock, the game's speed and its power-up score multiplier.</summary>
    public List<(double real, double clock, float timeScale, int scoreMultiplier)> Trace { get; } = new();

    /// <summary>A power-up used: its type, the song clock, the hits counted just before and just after, and the interface sound then playing.</summary>
    public sealed record Use(GameModel.PowerUpType Type, double Clock, int HitsBefore)
    {
        public int HitsAfter { get; set; }
        public string? Sound { get; set; }
    }

    /// <summary>The power-ups used, in order.</summary>
    public List<Use> Used { get; } = new();

    /// <summary>Notes (chord parts counted one by one) whose key the player pressed.</summary>
    public int Presses { get; private set; }

    public static GameController Controller => Object.FindObjectOfType<GameController>()!;
    public static PowerUpsController PowerUps => Object.FindObjectOfType<PowerUpsController>()!;
    public static GuitarController Guitar => Object.FindObjectOfType<GuitarController>()!;
    public static GameModel Model => Controller.Model!;

    /// <summary>Runs frames until the game is won (or <paramref name="limit"/> seconds pass), playing along.</summary>
    public void PlayToTheEnd(float limit = 600f)
    {
        for (float t = 0; Model.GameState != GameModel.GameStates.GameWin; t += DT)
        {
            Assert.True(t < limit, "the game did not end within " + limit + " s");
            Frame();
        }
    }

    /// <summary>Plays until the song clock reaches <paramref name="songTime"/>.</summary>
    public void PlayUntil(double songTime, float limit = 600f)
    {
        for (float t = 0; !(Controller.IsGameRun && Controller.SongClock >= songTime); t += DT)
        {
            Assert.True(t < limit, "the clock did not reach " + songTime + " within " + limit + " s");
            Frame();
        }
    }

    const float DT = 1f / 60f;

    /// <summary>One frame: the keys due since the last one are queued, then the frame runs.</summary>
    public void Frame()
    {
        GameController controller = Controller;
        if (controller.IsGameRun)
        {
            double clock = controller.SongClock;
            if (PlayNotes) QueueDue(controller.Model!.Notes, clock);
            if (spaceDown)
            {
                host.Platform.QueueKey(KeyCode.Space, false);
                spaceDown = false;
            }
            else if (UsePowerUps && PowerUps.powerUpsQueue.Count > 0 && !PowerUps.isPowerUpActive)
            {
                Used.Add(new Use(PowerUps.powerUpsQueue.Peek().Type, clock, controller.Model!.HitGoodCount));
                host.Platform.QueueKey(KeyCode.Space, true);
                spaceDown = true;
            }
        }
        host.Step();
        if (spaceDown)
        {
            // What the key did, seen in the frame that read it.
            Used[^1].HitsAfter = controller.Model!.HitGoodCount;
            AudioSource? fx = Velmora.GuitarGame.AudioUtils.Existing?.audioSourceFx;
            Used[^1].Sound = fx is not null && fx.isPlaying ? fx.clip?.name : null;
        }
        if (controller.IsGameRun) Trace.Add((host.Platform.RealTime, controller.SongClock, Time.timeScale, controller.Model!.ScorePowerUpMultiplier));
    }

    /// <summary>Song seconds that passed per real second over the real seconds [from, to] of the trace.</summary>
    public double ClockRate(double from, double to)
    {
        var a = Trace.First(p => p.real >= from);
        var b = Trace.Last(p => p.real <= to);
        return (b.clock - a.clock) / (b.real - a.real);
    }

    /// <summary>The real time at which the song clock first reached <paramref name="clock"/>.</summary>
    public double RealTimeAt(double clock) => Trace.First(p => p.clock >= clock).real;

    void QueueDue(List<Note> chart, double clock)
    {
        // The song went back (a loop started over): the notes from there come again.
        if (clock < lastClock - 0.25)
        {
            next = 0;
            while (next < chart.Count && chart[next].EndTime + Lateness < clock) next++;
        }
        lastClock = clock;
        // A key meant at song time t is stamped with the real moment the clock read t, at the game's speed.
        double now = host.Platform.RealTime;
        float scale = Time.timeScale > 0 ? Time.timeScale : 1f;
        double Stamp(double at) => now - Math.Max(0, clock - at) / scale;
        for (int i = releases.Count - 1; i >= 0; i--)
        {
            if (releases[i].at > clock) continue;
            host.Platform.QueueKey(LaneKey(releases[i].lane), false, Stamp(releases[i].at));
            releases.RemoveAt(i);
        }
        while (next < chart.Count && chart[next].EndTime + Lateness <= clock)
        {
            Note entry = chart[next++];
            if (Skip?.Invoke(next - 1) == true) continue;
            if (entry is Chord chord) foreach (Note part in chord.notesList) Press(part);
            else Press(entry);
        }

        void Press(Note note)
        {
            if (!PressBlind && !Waiting(note)) return;
            double at = note.EndTime + Lateness;
            host.Platform.QueueKey(LaneKey(note.StringId), true, Stamp(at));
            Presses++;
            releases.Add((note is NoteLong ? note.EndTime + note.NoteLength + Lateness : at + 0.03, note.StringId));
        }
    }

    /// <summary>Lets a held lane's key go now, ahead of its note's end.</summary>
    public void LetGo(int lane)
    {
        releases.RemoveAll(r => r.lane == lane);
        host.Platform.QueueKey(LaneKey(lane), false);
    }

    /// <summary>Whether the note is on its lane to be hit (spawned and neither hit nor cleared).</summary>
    static bool Waiting(Note note)
    {
        foreach (JudgedNote n in Guitar.Judge.Live)
        {
            if (ReferenceEquals(n.note, note)) return !n.isNoteHit;
        }
        return false;
    }
}
