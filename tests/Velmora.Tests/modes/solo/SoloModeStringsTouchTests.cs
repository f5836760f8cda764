/*
 * Drives the solo screen with simulated fingers and checks which string and fret are touched,
 * which voice sounds, and how bends and slides change its pitch. Each test loads a SoloScene,
 * takes world points from it, sends presses, moves and releases through its host, then reads the
 * touch handler, the audio engine and the voices. The engine state is static, so the classes share
 * the "Engine" collection, which keeps xUnit from running them in parallel. Settings that a test
 * changes must be set after the scene is built, because building it resets them.
 */
using Velmora.Audio;
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Modes.Solo;

[Collection("Engine")]
public sealed class SoloModeStringsTouchTests
{
    /// <summary>
    /// Fills in the hit point alone, so the touch lookup can be asked directly, without a press or
    /// a frame step.
    /// </summary>
    static RaycastHit2D HitAt(float x, float y) => new() { point = new Vector3(x, y, 0f) };

    /// <summary>A world x whose division by the guitar's scale gives back exactly the board x.</summary>
    static float ExactlyOver(float boardX, float scale)
    {
        // Float rounding can make boardX * scale, divided by scale again, miss boardX by a tiny
        // step, and a finger meant to be on a wire would then land beside it.
        float x = boardX * scale;
        for (int i = 0; i < 8 && x / scale != boardX; i++) x = MathF.BitIncrement(x / scale < boardX ? x : MathF.BitDecrement(x));
        // Stops the test here if no exact x was found, so a wire case is not judged on a near
        // miss.
        Assert.Equal(boardX, x / scale);
        return x;
    }

    [Fact]
    public void A_press_on_string_2_at_fret_5_plays_D2_on_its_voices_in_turn()
    {
        using var scene = new SoloScene();
        scene.ShowFret(5);
        // Strings count from 0, and a string's plucks take its four voices in this order, the
        // unnumbered one last. The clip name follows from the tuning: string 2 is an open A1, and
        // five semitones up is D2.
        AudioSourceNames[] expected = [AudioSourceNames.String21, AudioSourceNames.String22, AudioSourceNames.String23, AudioSourceNames.String2];
        foreach (AudioSourceNames voice in expected)
        {
            scene.Host.Press(scene.At(2, 5));
            Assert.Equal(2, scene.Touch.CurrentResult!.StringIndex);
            Assert.Equal(5, scene.Touch.CurrentResult!.FretIndex);
            Assert.True(scene.Voice(voice).isPlaying);
            Assert.Equal("D2", scene.Voice(voice).clip!.name);
            Assert.Equal(1f, scene.Voice(voice).volume);
            scene.Host.Release();
            scene.Host.Step(5);
        }
    }

    /// <summary>
    /// Wire i closes fret i + 1, so a finger exactly on wire 4 gives fret 5 and one just right of
    /// it gives fret 6. Past wire 23 there is no further wire and the answer stays 24. The value -1
    /// stands for no result, expected exactly on both borders of the touch area.
    /// </summary>
    [Theory]
    [InlineData("wire 0", 1)]
    [InlineData("left of wire 0", 1)]
    [InlineData("wire 4", 5)]
    [InlineData("right of wire 4", 6)]
    [InlineData("wire 23", 24)]
    [InlineData("right of wire 23", 24)]
    [InlineData("open", 0)]
    [InlineData("area start", -1)]
    [InlineData("area end", -1)]
    public void The_fret_is_the_one_the_wire_under_or_right_of_the_finger_closes(string where, int fret)
    {
        using var scene = new SoloScene();
        float[] w = scene.Model.FretsScreenPositionsX;
        float s = scene.Scale;
        float x = where switch
        {
            "wire 0" => ExactlyOver(w[0], s),
            "left of wire 0" => (w[0] - 0.05f) * s,
            "wire 4" => ExactlyOver(w[4], s),
            "right of wire 4" => (w[4] + 0.05f) * s,
            "wire 23" => ExactlyOver(w[23], s),
            "right of wire 23" => (w[23] + 0.5f) * s,
            "open" => scene.Touch.EmptyStringTouchEndX - 0.01f,
            "area start" => scene.Touch.TouchAreaStartX,
            _ => scene.Touch.TouchAreaEndX,
        };
        // The height is taken from string 1's rest line at this same x, so the string found stays
        // 1 and the cases differ in their fret alone.
        FretTouchResult? result = scene.Touch.GetCurrentTouchStringResult(HitAt(x, scene.Touch.strings[1].RestY(x)));
        if (fret < 0) { Assert.Null(result); return; }
        Assert.NotNull(result);
        Assert.Equal(1, result!.StringIndex);
        Assert.Equal(fret, result.FretIndex);
    }

    [Fact]
    public void Each_string_is_found_on_its_own_line_all_along_the_neck()
    {
        using var scene = new SoloScene();
        // Frets 0, 3, 6 up to 24 on four strings make 36 points. The rest height is worked out
        // anew for each x, so a lookup that used one fixed height per string would show up here.
        for (int fret = 0; fret <= 24; fret += 3)
            for (int s = 0; s < 4; s++)
            {
                Vector2 p = scene.At(s, fret);
                FretTouchResult? result = scene.Touch.GetCurrentTouchStringResult(HitAt(p.x, p.y));
                Assert.Equal(s, result?.StringIndex);
                Assert.Equal(fret, result?.FretIndex);
            }
    }

    [Fact]
    public void A_press_outside_the_strings_area_plays_nothing()
    {
        using var scene = new SoloScene();
        scene.ShowFret(1);
        // One point misses the area sideways, at string 3's height, and the other misses it
        // upwards, over fret 3, so each border is tested by itself.
        Vector2 headstock = new(scene.Touch.TouchAreaStartX - 0.5f, scene.Touch.strings[3].RestY(scene.Touch.TouchAreaStartX));
        Vector2 aboveStrings = new(scene.FretX(3), scene.Touch.strings[0].RestY(scene.FretX(3)) + 0.9f);

        scene.Host.Press(headstock);
        scene.Host.Release();
        scene.Host.Press(aboveStrings);
        scene.Host.Release();

        // A string's entry goes from 0 to 1 with its first pluck, so zeros throughout mean that
        // neither press reached the engine.
        Assert.All(scene.Engine.flipArray, v => Assert.Equal(0, v));
        Assert.Null(scene.Touch.CurrentResult);
    }

    [Fact]
    public void Two_fingers_down_together_play_two_strings()
    {
        using var scene = new SoloScene(touchScreen: true);
        // Both touches are queued before the single step, so they begin in the same frame and
        // neither may replace the other. Fret 12 is an octave above the open string, which gives
        // G3 on string 0 and E2 on string 3.
        scene.Host.Platform.QueueViewTouch(0, scene.Host.WorldToScreen(scene.At(0, 12)), TouchPhase.Began);
        scene.Host.Platform.QueueViewTouch(1, scene.Host.WorldToScreen(scene.At(3, 12)), TouchPhase.Began);
        scene.Host.Step();

        Assert.Equal("G3", scene.Voice(AudioSourceNames.String01).clip!.name);
        Assert.Equal("E2", scene.Voice(AudioSourceNames.String31).clip!.name);
    }

    [Fact]
    public void A_pull_bends_the_voice_by_the_pulled_distance_in_semitones_and_a_release_resets_it()
    {
        using var scene = new SoloScene();
        Vector2 start = scene.At(1, 12);
        scene.Host.Press(start);
        // Six moves of 0.1 leave the finger 0.6 above the rest line. That is read as about 0.6
        // semitones, a pitch near 1.035 in equal temperament.
        for (int i = 1; i <= 6; i++) scene.Host.MoveTo(start + new Vector2(0f, 0.1f * i));
        GuitarString d = scene.Touch.strings[1];
        AudioSource voice = scene.Voice(AudioSourceNames.String11);

        Assert.Equal(1, scene.Touch.PulledStringIndex);
        Assert.InRange(MathF.Abs(d.FactorY), 0.57f, 0.63f);
        Assert.Equal(PitchConverter.SemitoneToPitch(MathF.Abs(d.FactorY)), voice.pitch, 5);
        // The visible string must follow the finger too: its point nearest the pressed x lies
        // clearly above the same point of the resting shape.
        Assert.True(d.Points[d.currentPointIndex(start.x)].y > d.InitPoints[d.currentPointIndex(start.x)].y + 0.2f);

        scene.Host.Release();
        // The pitch is compared without a tolerance, because a remainder of the bend would leave
        // this voice out of tune on its next turn.
        Assert.Equal(1f, voice.pitch);
        Assert.Equal(-1, scene.Touch.PulledStringIndex);
    }

    [Fact]
    public void With_pulling_off_a_pan_releases_the_string_at_its_first_move()
    {
        using var scene = new SoloScene();
        // Switched off while the scene is already running, so the touch code has to go by the
        // current setting and not by one read at load.
        scene.Settings.SetValue(Settings.SettingsValuesNames.StringPull, false);
        Vector2 start = scene.At(1, 12);
        scene.Host.Press(start);
        scene.Host.MoveTo(start + new Vector2(0f, 0.3f));

        Assert.Equal(-1, scene.Touch.PulledStringIndex);
        Assert.Equal(1f, scene.Voice(AudioSourceNames.String11).pitch);
    }

    [Fact]
    public void A_sideways_pull_slides_the_ringing_note_to_each_fret_it_reaches_without_plucking_again()
    {
        using var scene = new SoloScene();
        scene.ShowFret(5);
        Vector2 start = scene.At(3, 3);
        scene.Host.Press(start);
        AudioSourceNames voice = scene.Engine.CurrentVoice(3);
        scene.Host.MoveTo(start + new Vector2(0.05f, 0f));
        Assert.InRange(scene.Voice(voice).pitch, 0.999f, 1.001f);
        // Taken after the press, so this holds the count with the first pluck included; it must
        // not change during the slide.
        int flips = scene.Engine.flipArray[3];
        // The step from 5 to 7 jumps over fret 6, so a slide has to cope with more than one fret
        // in a single move.
        foreach (int fret in new[] { 4, 5, 7 })
        {
            float x = scene.FretX(fret);
            // The finger stays on the rest line at the new x, so no bend mixes into the pitch
            // checked below.
            scene.Host.MoveTo(new Vector2(x, scene.Touch.strings[3].RestY(x)));
            Assert.True(scene.Touch.IsSlidePitchRunning);
            Assert.Equal(fret, scene.Engine.SoundingFret(3));
            // The clip stays the one plucked at fret 3 and only its speed changes, by 2^(1/12) for
            // each fret: fret 4 gives about 1.059 and fret 7 about 1.260.
            Assert.Equal(MathF.Pow(2f, (fret - 3) / 12f), scene.Voice(voice).pitch, 4);
            Assert.Equal(1f, scene.Voice(voice).volume);
        }
        Assert.Equal(flips, scene.Engine.flipArray[3]);
        Assert.Equal(voice, scene.Engine.CurrentVoice(3));
        Assert.Equal("SlideScrape", scene.Voice(AudioSourceNames.Slide).clip!.name);
        Assert.True(scene.Voice(AudioSourceNames.Slide).isPlaying);

        // Held still, the scrape stops; lifted, the note rings on at the fret it was slid to.
        scene.Host.Step(4);
        Assert.False(scene.Voice(AudioSourceNames.Slide).isPlaying);
        scene.Host.Release();
        Assert.Equal(MathF.Pow(2f, 4 / 12f), scene.Voice(voice).pitch, 4);
        Assert.True(scene.Voice(voice).isPlaying);
    }

    [Fact]
    public void A_slide_that_stays_on_its_fret_neither_slides_nor_scrapes()
    {
        using var scene = new SoloScene();
        float[] w = scene.Model.FretsScreenPositionsX;
        // Fret 1 is the widest: 4.18 board units, room for a long move inside it.
        scene.ShowFret(1);
        // This start is 1.2 board units right of the nut, scaled to world units, while the later
        // move of 1.7 is already in world units.
        float left = (scene.Model.nutPositionX + 1.2f) * scene.Scale;
        Vector2 start = new(left, scene.Touch.strings[2].RestY(left));
        scene.Host.Press(start);
        scene.Host.MoveTo(start + new Vector2(0.05f, 0f));
        Vector2 p = new(left + 1.7f, scene.Touch.strings[2].RestY(left + 1.7f));
        // Guards the test's own geometry: if the end point lay past wire 0, a slide would be right
        // and the checks below would mean nothing.
        Assert.True(p.x < w[0] * scene.Scale);
        scene.Host.MoveTo(p);

        Assert.Equal(1, scene.Engine.flipArray[2]);
        Assert.False(scene.Touch.IsSlidePitchRunning);
        Assert.False(scene.Voice(AudioSourceNames.Slide).isPlaying);
    }

    [Fact]
    public void Dragging_across_the_four_strings_plays_each_once()
    {
        using var scene = new SoloScene();
        float x = scene.FretX(12);
        // The path starts above string 0 and ends below string 3, so the press itself is on no
        // string's line and each pluck comes from a crossing.
        float top = scene.Touch.strings[0].RestY(x) + 0.4f, bottom = scene.Touch.strings[3].RestY(x) - 0.5f;
        scene.Host.Press(new Vector2(x, top));
        for (int i = 1; i <= 24; i++) scene.Host.MoveTo(new Vector2(x, top + (bottom - top) * i / 24f));
        scene.Host.Release();

        Assert.Equal([1, 1, 1, 1], scene.Engine.flipArray[..4]);
    }

    /// <summary>
    /// Subscribe before the first press, or its pluck is missed. Unlike the engine's counts, the
    /// list also shows the order of the plucks.
    /// </summary>
    static List<int> RecordPlays(SoloScene scene)
    {
        var played = new List<int>();
        scene.Touch.Played += r => played.Add(r.StringIndex);
        return played;
    }

    /// <summary>
    /// The third value is the number of moves, so a small one is a fast stroke. With 1 move from
    /// string 0 to 3, no position is reported on strings 1 and 2, and they have to be found from
    /// the path between two positions. With 40 moves, several positions lie near one string, which
    /// must still play once.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1, new[] { 0, 1, 2, 3 })]
    [InlineData(0, 3, 2, new[] { 0, 1, 2, 3 })]
    [InlineData(0, 3, 4, new[] { 0, 1, 2, 3 })]
    [InlineData(0, 3, 12, new[] { 0, 1, 2, 3 })]
    [InlineData(0, 3, 40, new[] { 0, 1, 2, 3 })]
    [InlineData(3, 0, 2, new[] { 3, 2, 1, 0 })]
    [InlineData(1, 3, 1, new[] { 1, 2, 3 })]
    public void A_stroke_across_the_strings_plays_each_string_crossed_once_in_order_at_any_speed(int from, int to, int steps, int[] expected)
    {
        using var scene = new SoloScene();
        List<int> played = RecordPlays(scene);
        scene.Host.Drag(scene.At(from, 12), scene.At(to, 12), steps);

        Assert.Equal(expected, played);
        Assert.Equal(-1, scene.Touch.PulledStringIndex);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_fast_stroke_that_overshoots_the_strings_still_plays_each_one(int steps)
    {
        using var scene = new SoloScene();
        List<int> played = RecordPlays(scene);
        float x = scene.FretX(12);
        float gap = scene.Touch.strings[2].RestY(x) - scene.Touch.strings[3].RestY(x);
        // Ends one and a half string gaps below the last string, so the last position touches no
        // string and string 3 too is only passed over.
        Vector2 below = new(x, scene.Touch.strings[3].RestY(x) - gap * 1.5f);
        scene.Host.Drag(scene.At(0, 12), below, steps);

        Assert.Equal([0, 1, 2, 3], played);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finger_that_stays_on_its_string_plays_nothing_new(bool pulling)
    {
        using var scene = new SoloScene();
        scene.Settings.SetValue(Settings.SettingsValuesNames.StringPull, pulling);
        List<int> played = RecordPlays(scene);
        Vector2 start = scene.At(1, 12);
        scene.Host.Press(start);
        // The finger swings between 0.08 below and 0.08 above the line, so it crosses its own
        // string again and again. Neither a bend nor, with pulling off, a string already released
        // may count that as a new pluck.
        for (int i = 1; i <= 8; i++) scene.Host.MoveTo(start + new Vector2(0.05f * i, (i % 2 == 0 ? 0.08f : -0.08f)));
        scene.Host.Release();

        Assert.Equal([1], played);
    }

    [Fact]
    public void A_pull_dragged_away_from_its_string_lets_go_and_then_plays_each_string_it_reaches()
    {
        using var scene = new SoloScene();
        float x = scene.FretX(12);
        Vector2 start = new(x, scene.Touch.strings[0].RestY(x));
        scene.Host.Press(start);
        scene.Host.MoveTo(start + new Vector2(0f, -0.1f));
        Assert.Equal(0, scene.Touch.PulledStringIndex);
        float bottom = scene.Touch.strings[3].RestY(x);
        // No release follows, so the pull has to end through distance alone. String 0's count of 1
        // also shows that letting go does not pluck it again.
        for (int i = 1; i <= 30; i++) scene.Host.MoveTo(new Vector2(x, start.y + (bottom - start.y) * i / 30f));

        Assert.Equal(-1, scene.Touch.PulledStringIndex);
        Assert.Equal(1f, scene.Voice(AudioSourceNames.String01).pitch);
        Assert.Equal([1, 1, 1, 1], scene.Engine.flipArray[..4]);
    }

    /// <summary>
    /// Each case has one setting on and the other off, so mixing the two up fails in both.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_note_name_shows_and_the_device_vibrates_only_when_the_settings_say_so(bool names, bool vibrations)
    {
        using var scene = new SoloScene();
        scene.Settings.SetValue(Settings.SettingsValuesNames.FretSoundNames, names);
        scene.Settings.SetValue(Settings.SettingsValuesNames.Vibrations, vibrations);
        // The counter is static and may already have been raised, so only the change is compared.
        int vibrated = Handheld.vibrationCount;

        scene.Host.Press(scene.At(0, 13));

        FretNameInfo? hint = scene.Touch.SpawnedFretNameInfo;
        if (names)
        {
            Assert.NotNull(hint);
            Assert.True(hint!.gameObject.activeSelf);
            Assert.Equal("G#3", hint.text!.text);
        }
        else Assert.Null(hint);
        Assert.Equal(vibrations ? vibrated + 1 : vibrated, Handheld.vibrationCount);
    }
}

[Collection("Engine")]
public sealed class SoloModeBendAfterSlideTests
{
    [Fact]
    public void A_voice_bent_before_a_slide_sounds_in_tune_when_its_turn_comes_again()
    {
        using var scene = new SoloScene();
        scene.ShowFret(5);
        Vector2 start = scene.At(3, 3);
        scene.Host.Press(start);
        for (int i = 1; i <= 4; i++) scene.Host.MoveTo(start + new Vector2(0f, 0.1f * i));
        Assert.True(scene.Voice(AudioSourceNames.String31).pitch > 1.01f);
        // Moves on sideways with the bend of 0.4 still held, so the slide begins on a voice whose
        // pitch is already raised.
        Vector2 p = start + new Vector2(1.7f, 0.4f);
        scene.Host.MoveTo(p);
        scene.Host.Release();

        // The first press took String31 and the slide stays on that voice. With four voices in
        // turn, the fourth press here comes back to it, and a leftover bend would show then.
        for (int n = 0; n < 4; n++)
        {
            scene.Host.Press(scene.At(3, 5));
            Assert.Equal(1f, scene.Voice(scene.Engine.CurrentVoice(3)).pitch);
            scene.Host.Release();
        }
    }
}

[Collection("Engine")]
public sealed class SoloModePlayingAllocationTests
{
    [Fact]
    public void Playing_notes_with_their_shakes_sparks_and_names_allocates_nothing()
    {
        using var scene = new SoloScene();
        scene.ShowFret(5);
        // Built once, outside Play, so the array is not counted in the measured run.
        Vector2[] notes = [scene.At(0, 3), scene.At(1, 5), scene.At(2, 7), scene.At(3, 5)];
        void Play()
        {
            foreach (Vector2 note in notes)
            {
                scene.Host.Press(note);
                scene.Host.Step(3);
                scene.Host.Release();
                scene.Host.Step(12);
            }
            // Gives the effects of the last note frames to run on, so their updates fall inside
            // the measurement as well.
            scene.Host.Step(60);
        }
        // The first notes fill the pools of names and sparks.
        for (int i = 0; i < 3; i++) Play();
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result. Three runs have gone before, and the fourth is measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
