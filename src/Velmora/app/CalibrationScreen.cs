/*
 * Measures how far a player's taps fall from a series of scheduled clicks. Open builds the overlay
 * on its own canvas, or hands back the one already open. StartRun schedules the whole series on
 * the audio clock, and from then on Update feeds key taps to the TimingCalibration while OnPointer
 * feeds mouse presses. Follow compares the audio clock with the click times each frame to colour
 * the dots, and hands over to Finish once the end time is reached. The run and finished fields
 * together decide whether an input counts as a tap or as a command.
 */
using Velmora.Platform;
using Velmora.VelmoraGUI;
using static Velmora.VelmoraGUI.OverlayPalette;

namespace Velmora.Guitar;

/// <summary>
/// The timing calibration, over any screen (the settings sheet, the game's pause): sixteen clicks on the
/// audio clock, the player taps a key or the mouse with them, and the median offset is shown and stored
/// as the input offset. H switches the "early"/"late" display of hits; Escape closes.
/// </summary>
public sealed class CalibrationScreen : Component
{
    public const string NAME = "CalibrationScreen";
    public const string CLICK_CLIP = "Audio/Metronome/ClassMet";
    public const string ACCENT_CLIP = "Audio/Metronome/AkcentMClass";
    /// <summary>Time from the start to the first click, so the press that started it is no tap.</summary>
    public const double LEAD_IN = 1.0;
    const int ORDER = KeyHelpOverlay.ORDER + 20;
    static readonly Color DotIdle = new(0.3f, 0.32f, 0.38f, 1f);
    static readonly Color DotHit = new(0.4f, 0.85f, 0.45f, 1f);
    static readonly Color DotMissed = new(0.85f, 0.35f, 0.3f, 1f);
    static readonly Color DotNow = new(1f, 0.9f, 0.55f, 1f);

    static CalibrationScreen? open;

    /// <summary>
    /// Null until the first StartRun, and kept after the run ends so that its result can still be
    /// read; finished tells the two states apart.
    /// </summary>
    TimingCalibration? run;
    /// <summary>
    /// One source per scheduled click, all on this object; StopClicks destroys them before a new
    /// run adds its own.
    /// </summary>
    readonly List<AudioSource> clicks = new(TimingCalibration.CLICKS);
    SpriteRenderer[] dots = [];
    TextRenderer? status, result, timingSetting;
    /// <summary>
    /// Kept in a field because OnDestroy must unsubscribe the same delegate that Build subscribed.
    /// </summary>
    EventHandler? pressHandler;
    PressGesture? press;
    bool finished;

    public static bool IsOpen => IsAlive(open);
    public static CalibrationScreen? Current => IsOpen ? open : null;

    public TimingCalibration? Run => run;
    public bool IsRunning => run is not null && !finished;
    public string Status => status?.text ?? "";
    public string Result => result?.text ?? "";

    /// <summary>Opens the calibration over the current screen (one at a time).</summary>
    public static CalibrationScreen? Open()
    {
        if (IsOpen) return open;
        GameObject go = OverlayCanvas.Create(NAME, out Vector2 half);
        KeyLayers.Modal(go);
        open = go.AddComponent<CalibrationScreen>();
        open.Build(half);
        return open;
    }

    public void Close()
    {
        StopClicks();
        // Cleared at once, so IsOpen is already false for the rest of this frame and a new Open
        // builds a fresh screen.
        if (ReferenceEquals(open, this)) open = null;
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (press is not null && pressHandler is not null) press.Pressed -= pressHandler;
        if (ReferenceEquals(open, this)) open = null;
    }

    void Build(Vector2 half)
    {
        float halfH = half.y, halfW = half.x;
        Transform r = transform;
        SpriteRenderer dim = GuiWidgets.Quad(r, "Dim", Vector3.zero, new Vector2(halfW * 2f, halfH * 2f), Dim, ORDER);
        // The collider spans the whole view, so a press anywhere on the dimmed area reaches the
        // gesture, not just one on the plate.
        dim.gameObject.AddComponent<BoxCollider2D>().size = new Vector2(halfW * 2f, halfH * 2f);
        press = dim.gameObject.AddComponent<PressGesture>();
        press.Pressed += pressHandler = (_, _) => OnPointer();

        // Laid out in lines of the view's height, so it reads alike in every window and in the game.
        float line = MathF.Min(halfH * 0.085f, halfW * 1.94f / 27f);
        // The plate is 27 lines wide and 13 high. In a narrow window the second limit on line
        // applies, which makes the width 1.94 of the half width, or 97% of the view.
        float width = line * 27f, height = line * 13f;
        GuiWidgets.Plate(r, "Plate", Vector3.zero, new Vector2(width, height), ORDER + 1, Plate, Edge);
        float top = height * 0.5f;
        GuiWidgets.Label(r, "Title", "Timing calibration", new Vector3(0f, top - line * 1.2f, 0f), line * 1.2f, Accent, ORDER + 2);
        GuiWidgets.Label(r, "Instructions", "Tap a key or click with each of the 16 clicks.", new Vector3(0f, top - line * 2.7f, 0f), line * 0.8f, Text, ORDER + 2);

        dots = new SpriteRenderer[TimingCalibration.CLICKS];
        float step = MathF.Min(line * 1.4f, width * 0.9f / TimingCalibration.CLICKS);
        for (int i = 0; i < dots.Length; i++)
        {
            // Centres the row on zero: with 16 dots the first sits at -7.5 steps and the last at
            // +7.5.
            float x = (i - (dots.Length - 1) * 0.5f) * step;
            // Every fourth dot, starting with the first, is larger, matching the clicks that
            // StartRun gives the accent clip.
            float size = i % 4 == 0 ? step * 0.7f : step * 0.5f;
            dots[i] = GuiWidgets.Quad(r, "Dot" + i, new Vector3(x, top - line * 4.6f, 0f), new Vector2(size, size), DotIdle, ORDER + 2);
        }
        status = GuiWidgets.Label(r, "Status", "Press Space or click to start", new Vector3(0f, top - line * 6.4f, 0f), line * 0.9f, Text, ORDER + 2);
        result = GuiWidgets.Label(r, "Result", StoredText(), new Vector3(0f, top - line * 8f, 0f), line * 0.85f, Accent, ORDER + 2);
        timingSetting = GuiWidgets.Label(r, "HitTiming", "", new Vector3(0f, top - line * 9.8f, 0f), line * 0.75f, Text, ORDER + 2);
        GuiWidgets.Label(r, "Hint", "Space or click: start  ·  H: early / late  ·  Escape: close", new Vector3(0f, -top + line * 1f, 0f), line * 0.65f, Muted, ORDER + 2);
        RefreshTimingSetting();
        KeyHelpOverlay.PutInFront(gameObject);
    }

    static string StoredText()
    {
        InputCalibration c = InputCalibration.Current;
        // A tap count of zero is what marks the calibration as never done; an offset of zero would
        // be a valid result.
        return c.taps == 0 ? "Not calibrated yet: the game takes no offset off your taps." : "Stored offset: " + Describe(c.inputOffsetMs, c.spreadMs);
    }

    /// <summary>"30 ms late (spread ±4 ms)".</summary>
    public static string Describe(double offsetMs, double spreadMs)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // The sign is dropped before rounding and comes back as a word: -12.6 gives "13 ms early",
        // while 0.4 rounds to 0 and reads "on time".
        long ms = (long)Math.Round(Math.Abs(offsetMs));
        string side = ms == 0 ? "on time" : ms.ToString(inv) + " ms " + (offsetMs > 0 ? "late" : "early");
        return side + " (spread \u00b1" + Math.Round(spreadMs).ToString("0", inv) + " ms)";
    }

    void RefreshTimingSetting()
    {
        if (timingSetting is not null) timingSetting.text = "Early / late on hits: " + (InputCalibration.Current.showHitTiming ? "on" : "off");
    }

    /// <summary>Starts a run: sixteen clicks are put on the audio clock at once, the first after the lead-in.</summary>
    public void StartRun()
    {
        // Clicks left from an earlier run have to go first, or they would stay on this object
        // beside the new ones.
        StopClicks();
        double first = AudioSettings.dspTime + LEAD_IN;
        run = new TimingCalibration(first);
        finished = false;
        // Without an accent clip the plain click takes its place, so the beat stays audible.
        AudioClip? click = Resources.Load<AudioClip>(CLICK_CLIP), accent = Resources.Load<AudioClip>(ACCENT_CLIP) ?? click;
        if (click is null) Log.Warning("Calibration clicks are silent: the clip \"" + CLICK_CLIP + "\" was not found");
        for (int i = 0; i < run.Clicks; i++)
        {
            AudioSource source = gameObject.AddComponent<AudioSource>();
            source.clip = i % 4 == 0 ? accent : click;
            // The game's pause silences the game, not this.
            source.ignoreListenerPause = true;
            // Every click gets its absolute time up front, so the spacing does not depend on the
            // frame rate.
            source.PlayScheduled(run.ClickTime(i));
            clicks.Add(source);
        }
        for (int i = 0; i < dots.Length; i++) dots[i].color = DotIdle;
        if (result is not null) result.text = "";
        if (status is not null) status.text = "Listen, and tap with the clicks";
    }

    void StopClicks()
    {
        foreach (AudioSource s in clicks)
        {
            // A source may already have been destroyed with its object, so it is skipped here.
            if (!IsAlive(s)) continue;
            s.Stop();
            Destroy(s);
        }
        clicks.Clear();
    }

    /// <summary>A tap at an audio-clock time (keys bring their own, the mouse is taken as now).</summary>
    public void Tap(double dspTime)
    {
        // Taps before the start or after the end are dropped; the check also guarantees that run
        // is set below.
        if (!IsRunning) return;
        run!.AddTap(dspTime);
    }

    void OnPointer()
    {
        if (IsRunning) Tap(AudioSettings.dspTime);
        else StartRun();
    }

    protected override void Update()
    {
        // Both clocks are read together, once, so a key's age on the real-time clock can be taken
        // off the audio time. A key stamped 10.030 and handled at 10.050 is 0.020 s old, so with
        // the audio clock at 5.000 the tap counts at 4.980.
        double dspNow = AudioSettings.dspTime, realNow = Time.realtimeSinceStartupAsDouble;
        int count = Input.keyEventCount;
        for (int i = 0; i < count; i++)
        {
            KeyEvent e = Input.GetKeyEvent(i);
            // Mouse buttons arrive through OnPointer and would count twice here; Escape is handled
            // below, on its release.
            if (!e.down || e.key is KeyCode.Escape or KeyCode.F1 or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2) continue;
            if (IsRunning)
            {
                // The key's own time, carried over to the audio clock.
                Tap(dspNow - Math.Max(0, realNow - e.time));
                // During a run any accepted key is just a tap, so Space does not restart it and H
                // does not switch the display.
                continue;
            }
            if (e.key == KeyCode.Space || e.key == KeyCode.Return) StartRun();
            else if (e.key == KeyCode.H)
            {
                InputCalibration c = InputCalibration.Current;
                c.showHitTiming = !c.showHitTiming;
                c.Save();
                RefreshTimingSetting();
            }
        }
        if (Input.GetKeyUp(KeyCode.Escape))
        {
            KeyHelpOverlay.MarkEscapeTaken();
            Close();
            return;
        }
        // Comes after the key loop, so this frame's key taps are counted before the run can end.
        if (IsRunning) Follow(dspNow);
    }

    void Follow(double dspNow)
    {
        TimingCalibration r = run!;
        int at = r.ClickAt(dspNow);
        for (int i = 0; i < dots.Length; i++)
        {
            // Later clicks stay idle, and the current one lights up for 0.12 s. A click is judged
            // hit or missed once half an interval has passed, which leaves time for a late tap;
            // between those two moments no branch applies and the dot keeps its colour.
            if (i > at) dots[i].color = DotIdle;
            else if (i == at && dspNow - r.ClickTime(i) < 0.12) dots[i].color = DotNow;
            else if (dspNow - r.ClickTime(i) > TimingCalibration.INTERVAL * 0.5) dots[i].color = HasTap(i) ? DotHit : DotMissed;
        }
        if (at >= 0 && status is not null) status.text = "Click " + (at + 1) + " of " + r.Clicks + "   (" + r.TapCount + " taps)";
        if (dspNow < r.EndTime) return;
        // Set before Finish, so IsRunning turns false, later input no longer counts as taps and
        // Follow is not called again for this run.
        finished = true;
        Finish(r);
    }

    bool HasTap(int click) => run is not null && run.HasTap(click);

    void Finish(TimingCalibration r)
    {
        // Without a usable result the stored offset stays as it was, and it is shown again because
        // StartRun had blanked that line.
        if (!r.TryGetResult(out double offset, out double spread))
        {
            if (status is not null) status.text = "Only " + r.TapCount + " taps were heard: press Space to try again";
            if (result is not null) result.text = StoredText();
            return;
        }
        // The unrounded offset is stored, positive for late taps; rounding affects only the texts.
        InputCalibration.Current.SetOffset(offset, spread, r.TapCount);
        Log.Info("Input offset calibrated: " + Describe(offset, spread) + " from " + r.TapCount + " taps");
        if (status is not null) status.text = "Your taps land " + Describe(offset, spread);
        if (result is not null) result.text = "Saved: the game takes " + Math.Round(offset).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " ms off every tap";
    }

    /// <summary>Forgets the open screen; a new engine starts without it.</summary>
    internal static void ResetStatics() => open = null;
}
