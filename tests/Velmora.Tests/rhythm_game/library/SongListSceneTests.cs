/*
 * Runs the whole program on a simulated engine and drives the song list by keys, mouse and frame
 * steps, then checks the list's state, the status text and the game that a choice starts. Most
 * tests call Start, which fills a data folder before the program opens it, loads the song list and
 * returns its screen; two begin at an earlier scene to check the way in. Input takes effect as the
 * host steps frames, so scene changes are awaited by polling under a frame limit. The running host
 * is kept in one field, and Dispose shuts it down and puts back the static state that would
 * otherwise reach the next test.
 */
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.Library;
using Velmora.Platform;
using Velmora.Recording;
using Velmora.Tests.RhythmGame.Core;
using GameManager = Velmora.GuitarGame.GameManager;
using Object = Velmora.Platform.Object;

namespace Velmora.Tests.RhythmGame.Library;

/// <summary>The song screen started as <c>velmora --scene SongListScene</c> starts it, and played by keys as a player does.</summary>
[Collection("Engine")]
public sealed class SongListSceneTests : IDisposable
{
    /// <summary>
    /// Take names without extension, which are also the keys of the songs made from them. The times
    /// in the names give the titles and the order, newest first: PHRASE is at the top of its
    /// section and BROKEN is the last row.
    /// </summary>
    const string PHRASE = "take-2026-01-01_10-00-00", EMPTY = "take-2026-01-01_09-00-00", BROKEN = "take-2026-01-01_08-00-00";

    /// <summary>
    /// Null until a test starts the program, so Host may be read only after that. Dispose uses the
    /// field itself, because a start that throws leaves it null.
    /// </summary>
    TestHost? host;
    TestHost Host => host!;

    /// <summary>
    /// Runs after each test. The return flag and the pending take are static and would outlive the
    /// host, so a later test could start on the wrong path or with this test's take.
    /// </summary>
    public void Dispose()
    {
        Guitar.DemoSplashController.isBackToBaseScene = false;
        TakeGame.Pending = null;
        host?.Dispose();
        RhythmGameHost.ResetStatics();
    }

    /// <summary>Short quiet recordings in place of the demo song's, so a start does not wait for them to be made.</summary>
    static void ShortRecordings(string dataFolder)
    {
        // The file names must match the game's own recordings, since the override is found by its
        // path. The preview test sees the same name again as its clip, "Groove_Backing".
        string music = Path.Combine(dataFolder, "overrides", "Audio", "Music");
        Directory.CreateDirectory(music);
        File.WriteAllBytes(Path.Combine(music, "Groove_Backing.wav"), DemoGuitarSceneTests.Wav(6.0, clickAtStart: false));
        File.WriteAllBytes(Path.Combine(music, "Groove_Guitar.wav"), DemoGuitarSceneTests.Wav(6.0, clickAtStart: false));
    }

    /// <summary>
    /// Puts a small catalogue in place of the shipped one, with "One" open and "Two" locked behind
    /// it. File.Copy throws if the target exists, so this can run once per data folder.
    /// </summary>
    static void FixtureCatalogue(string dataFolder)
    {
        string xml = Path.Combine(dataFolder, "overrides", "XmlData");
        Directory.CreateDirectory(xml);
        File.Copy(RhythmGameHost.Fixture("GameData.xml"), Path.Combine(xml, "GameData.xml"));
        File.Copy(RhythmGameHost.Fixture("SongsData.xml"), Path.Combine(xml, "SongsData.xml"));
    }

    /// <summary>
    /// Writes three takes, one for each way a start can go: notes with a recording, a valid MIDI
    /// file without notes, and bytes that are no MIDI file. It must run before the program starts,
    /// so it is passed to Start.
    /// </summary>
    static void Takes(string dataFolder)
    {
        string folder = Path.Combine(dataFolder, TakeFolder.FOLDER);
        Directory.CreateDirectory(folder);
        // Within this method the local function hides the File class, which is why the last line
        // spells out System.IO.File.
        string File(string name, string ext) => Path.Combine(folder, name + ext);
        // Hits at 0.5 and 0.6 s, a chord at 1.0 s, a held note at 1.3 s and one more at 2.0 s.
        Assert.True(TakeRecorder.WriteMidi(File(PHRASE, TakeFolder.MIDI),
        [
            Note(3, 0, 0.5, 0.1), Note(2, 3, 0.6, 0.1), Note(1, 2, 1.0, 0.2), Note(0, 2, 1.0, 0.2), Note(3, 5, 1.3, 0.6), Note(2, 0, 2.0, 0.1),
        ]));
        // The samples stay zero, as only the length of the recording matters: the take test
        // expects a backing of at least 3 s to go with it. The using closes the file before the
        // program can open it.
        using (WavFileWriter wav = WavFileWriter.Create(File(PHRASE, TakeFolder.WAV))!) wav.Write(new float[48000 * 2 * 3]);
        Assert.True(TakeRecorder.WriteMidi(File(EMPTY, TakeFolder.MIDI), []));
        System.IO.File.WriteAllBytes(File(BROKEN, TakeFolder.MIDI), "not a MIDI file"u8.ToArray());
    }

    static TakeNote Note(int s, int fret, double start, double length) => new() { StringIndex = s, Fret = fret, StartSeconds = start, LengthSeconds = length };

    /// <summary>
    /// Starts the program on the song list and returns its screen. The short recordings are written
    /// first, then whatever the test adds through before, all of it ahead of the first frame. The
    /// returned screen belongs to this load of the scene; after another load, read Screen again.
    /// </summary>
    SongListScreen Start(Action<string>? before = null, int width = 1280, int height = 720)
    {
        host = TestHost.StartProgram(SongListScene.NAME, width: width, height: height, beforeStart: folder =>
        {
            ShortRecordings(folder);
            before?.Invoke(folder);
        });
        Host.Step(2);
        return Screen;
    }

    /// <summary>
    /// Looked up anew on each read, so it finds the current screen after the scene has been loaded
    /// again. The result is null at run time when no song list is open.
    /// </summary>
    static SongListScreen Screen => Object.FindObjectOfType<SongListScreen>()!;

    string Active => Host.Engine.ActiveScene.name;

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no frame. The default
    /// of 600 frames is 10 s of game time at 60 frames a second; past the limit the test fails
    /// instead of hanging.
    /// </summary>
    void StepUntil(Func<bool> condition, int frames = 600)
    {
        for (int i = 0; i < frames && !condition(); i++) Host.Step();
        Assert.True(condition(), "not within " + frames + " frames");
    }

    string Status => GameObject.Find("Status")!.GetComponent<TextRenderer>()!.text;

    /// <summary>
    /// One round trip in a single run of the program, because what it checks at the end, the
    /// remembered song and difficulty, has to survive the scene changes in between.
    /// </summary>
    [Fact]
    public void A_player_chooses_the_song_and_its_difficulty_by_keys_plays_it_comes_back_and_leaves()
    {
        SongListScreen screen = Start();
        Assert.Equal("Velmora Groove", screen.List!.Chosen!.Title);
        Assert.Equal(GameModel.DifficultyLevels.Normal, screen.List.Difficulty);

        // One press already goes from Normal to Hard; the second shows that the choice stops there
        // and does not wrap round to Easy.
        Host.TapKey(KeyCode.RightArrow);
        Host.TapKey(KeyCode.RightArrow);
        Assert.Equal(GameModel.DifficultyLevels.Hard, screen.List.Difficulty);
        Host.TapKey(KeyCode.Return);
        StepUntil(() => Active == "DemoGuitar");
        // The scene is active before its controller can be relied on to have a model, so two more
        // frames pass before the model is read.
        Host.Step(2);

        GameModel model = Object.FindObjectOfType<GameController>()!.Model!;
        Assert.Equal(GameModel.DifficultyLevels.Hard, model.DifficultyLevel);
        Assert.Equal(3, model.LevelModel.id);
        // The level and the song are held separately in the model; this ties them together, so a
        // level of another song with the right difficulty would not pass.
        Assert.Equal(model.LevelModel.SongId, model.SongModel!.id);

        // The game's menu button leaves for the bass; the way in again ends at the list, on the song and difficulty played.
        Object.FindObjectOfType<GameController>()!.BackToMenu();
        StepUntil(() => Active == "RiffPlayerScene");
        Host.LoadScene(SongListScene.NAME);
        Host.Step(2);
        // Screen and not the local screen, which belonged to the scene that was left.
        Assert.Equal("Velmora Groove", Screen.List!.Chosen!.Title);
        Assert.Equal(GameModel.DifficultyLevels.Hard, Screen.List.Difficulty);

        // The back key leaves for the bass, through the splash's way back.
        Host.TapKey(KeyCode.Escape);
        // The flag is set by the key press itself, before any scene change, and tells the splash
        // which way to go.
        Assert.True(Guitar.DemoSplashController.isBackToBaseScene);
        // The splash is only passed through on the way, so both it and the list are ruled out
        // before the wait ends.
        StepUntil(() => Active != Guitar.DemoGuitarSplashScene.NAME && Active != SongListScene.NAME);
    }

    /// <summary>
    /// Null when there is no focus ring or when nothing has the focus yet, so the callers use it
    /// with a null check until a row has been reached.
    /// </summary>
    static GameObject? Focused => Velmora.VelmoraGUI.FocusRing.Instance?.Focused?.gameObject;

    [Fact]
    public void With_the_ring_in_the_list_the_arrows_choose_the_song_and_difficulty_and_Tab_goes_on_to_the_buttons()
    {
        SongListScreen screen = Start(FixtureCatalogue);
        // Tab is pressed until a song row has the focus, so the test does not depend on how many
        // controls come before the list. Ten presses is the limit, and the assertion below catches
        // a ring that never gets there.
        for (int i = 0; i < 10 && Focused?.GetComponent<SongRowButton>() is null; i++) Host.TapKey(KeyCode.Tab);
        Assert.NotNull(Focused?.GetComponent<SongRowButton>());

        Host.TapKey(KeyCode.DownArrow);
        Assert.Equal("Two", screen.List!.Chosen!.Title);
        // The ring follows the chosen song, so Enter plays what is chosen.
        Assert.Equal(screen.List.Selected, Focused!.GetComponent<SongRowButton>()!.rowIndex);
        Host.TapKey(KeyCode.UpArrow);
        Assert.Equal("One", screen.List.Chosen!.Title);
        // The walk covers the whole range: Normal to Hard, then two steps down through Normal to
        // Easy.
        Host.TapKey(KeyCode.RightArrow);
        Assert.Equal(GameModel.DifficultyLevels.Hard, screen.List.Difficulty);
        Host.TapKey(KeyCode.LeftArrow);
        Host.TapKey(KeyCode.LeftArrow);
        Assert.Equal(GameModel.DifficultyLevels.Easy, screen.List.Difficulty);

        // A single Tab must leave the list altogether. If each row were a stop of its own, the
        // focus would now be on another SongRowButton.
        Host.TapKey(KeyCode.Tab);
        Assert.Null(Focused!.GetComponent<SongRowButton>());
        Assert.NotNull(Focused.GetComponent<Velmora.VelmoraGUI.UIButtonClick>());
    }

    /// <summary>
    /// A click on a row has two meanings, depending on whether the row is already chosen, so the
    /// order of the clicks matters here.
    /// </summary>
    [Fact]
    public void By_mouse_a_click_chooses_a_song_or_a_difficulty_and_a_click_on_the_chosen_song_plays_it()
    {
        SongListScreen screen = Start();
        SongList list = screen.List!;
        // The index counts rows as Selected does, headings included. The position is read at each
        // call, so a row that has moved since is still hit.
        Vector3 Row(int songIndex) => GameObject.Find("SongList/Layout/Songs/Content")!.transform.GetChild(songIndex).position;

        Host.Tap(Row(2));
        Assert.Equal(2, list.Selected);
        Host.Tap(GameObject.Find("DifficultyEasy")!.transform.position);
        Assert.Equal(GameModel.DifficultyLevels.Easy, list.Difficulty);
        // The first click on row 1 only moves the choice there from row 2; the second finds it
        // chosen and starts the game. Easy was picked before the song changed and must still hold
        // in the game.
        Host.Tap(Row(1));
        Assert.Equal(1, list.Selected);
        Host.Tap(Row(1));
        StepUntil(() => Active == "DemoGuitar");
        Host.Step(2);
        Assert.Equal(GameModel.DifficultyLevels.Easy, Object.FindObjectOfType<GameController>()!.Model!.DifficultyLevel);
    }

    /// <summary>
    /// Takes are added and End pressed so that the chosen song is the last row, the one most easily
    /// lost from view when the list gets less room.
    /// </summary>
    [Fact]
    public void A_window_made_smaller_lays_the_screen_out_again_on_the_same_song()
    {
        SongListScreen screen = Start(Takes);
        Host.TapKey(KeyCode.End);
        SongEntry chosen = screen.List!.Chosen!;
        float before = Camera.main!.aspect;

        // From 1280 by 720 to 640 by 480 the aspect falls from about 1.78 to 1.33, so the view
        // gets narrower for its height and the layout has to change, not just scale.
        Host.Platform.ScreenWidth = 640;
        Host.Platform.ScreenHeight = 480;
        Host.Step(3);

        Assert.NotEqual(before, Camera.main!.aspect);
        // The same object, not merely an equal title: the new layout must keep the library's
        // entries.
        Assert.Same(chosen, screen.List.Chosen);
        // The orthographic size is half the height of the view, so multiplied by the aspect it
        // gives half the width, which is the right edge for a camera centred on x = 0.
        float halfWidth = Camera.main.orthographicSize * Camera.main.aspect;
        Bounds panel = GameObject.Find("Panel")!.GetComponent<SpriteRenderer>()!.bounds;
        Assert.True(panel.max.x <= halfWidth + 0.01f, "the panel sticks out of the smaller window");
        // The list view's collider marks the visible area of the list. A cursor within its height
        // means that the list has scrolled to the chosen row.
        Collider2D well = Object.FindObjectOfType<Velmora.VelmoraGUI.UIListView>()!.GetComponent<BoxCollider2D>()!;
        float cursorY = GameObject.Find("Cursor")!.transform.position.y;
        Assert.InRange(cursorY, well.bounds.min.y, well.bounds.max.y);
    }

    /// <summary>
    /// Begins at the splash and presses nothing, so the splash has to lead on to the list by
    /// itself.
    /// </summary>
    [Fact]
    public void The_way_in_from_the_bass_ends_at_the_song_list()
    {
        host = TestHost.StartProgram(Guitar.DemoGuitarSplashScene.NAME, beforeStart: ShortRecordings);
        StepUntil(() => Active == SongListScene.NAME);
    }

    [Fact]
    public void The_takes_are_a_section_a_take_without_notes_says_so_and_a_good_one_plays_at_the_chosen_difficulty()
    {
        SongListScreen screen = Start(Takes);
        SongList list = screen.List!;
        Assert.Equal(["Songs", "Play my take"], list.Rows.Where(r => r.IsHeading).Select(r => r.Heading));
        Assert.Equal(["2026-01-01 10:00:00", "2026-01-01 09:00:00", "2026-01-01 08:00:00"],
            list.Library.Section(SongOrigin.Take).Select(e => e.Title));

        // End goes to the last row, the oldest take. The test then works upwards through the
        // unreadable take and the empty one to the good one, so each refusal is followed by an
        // ordinary move.
        Host.TapKey(KeyCode.End);
        Assert.Equal(BROKEN, list.Chosen!.Song.Key);
        Host.TapKey(KeyCode.Return);
        Assert.Equal(TakeGame.UNREADABLE, Status);
        Host.TapKey(KeyCode.UpArrow);
        Host.TapKey(KeyCode.Return);
        Assert.Equal(TakeGame.NO_NOTES, Status);
        // A start that was wrongly let through would change the scene some frames later, so a few
        // frames pass before the scene is checked.
        Host.Step(5);
        Assert.Equal(SongListScene.NAME, Active);

        Host.TapKey(KeyCode.UpArrow);
        Host.TapKey(KeyCode.LeftArrow);
        Assert.Equal(PHRASE, list.Chosen!.Song.Key);
        Host.TapKey(KeyCode.Return);
        StepUntil(() => Active == "DemoGuitar");
        Host.Step(3);

        GameController controller = Object.FindObjectOfType<GameController>()!;
        // Of the hits, 0.6 comes 0.1 s after 0.5 and 1.3 comes 0.3 s after 1.0, so both are
        // dropped. The chord at 1.0 is exactly 0.5 s after the first note and stays, and its two
        // notes count as one entry in the list.
        List<Note> notes = controller.Model!.Notes;
        // Easy keeps a note half a second after the last one kept: 0.5, the chord at 1.0 and 2.0.
        Assert.Equal([0.5, 1.0, 2.0], notes.Select(n => Math.Round(n.hitSeconds, 3)).ToArray());
        Assert.IsType<Velmora.GuitarGame.Game.Chord>(notes[1]);
        Assert.Equal(GameModel.DifficultyLevels.Easy, controller.Model.DifficultyLevel);
        // The take's own recording plays as the guitar. There is no band to go with it, so a
        // silent clip at least as long as the recording fills the backing's place.
        Assert.Equal(PHRASE, controller.GuitarSource!.clip!.name);
        Assert.Equal("SilentBacking", controller.Source!.clip!.name);
        Assert.True(controller.Source.clip.length >= 3f);
        // A take stands outside the catalogue's chain of levels, so nothing may follow it.
        Assert.Null(GameManager.Instance.GameProgress.GetNextLevel(controller.Model.LevelModel));
    }

    [Fact]
    public void A_take_row_says_its_length_and_its_notes()
    {
        SongListScreen screen = Start(Takes);
        // Rows holds headings as well, and those have no Entry, hence the null check. The index
        // found is the one that the row's button carries as rowIndex.
        int row = screen.List!.Rows.ToList().FindIndex(r => r.Entry?.Song.Key == PHRASE);
        SongRowButton button = Object.FindObjectsOfType<SongRowButton>().Single(b => b.rowIndex == row);

        // Six notes, the chord's two among them; the last ends at 2.1 s.
        Assert.Equal("0:02   6 notes", button.transform.Find("Facts")!.GetComponent<TextRenderer>()!.text);
    }

    /// <summary>Game-clock seconds (fixed 1/60 s frames) until <paramref name="condition"/> holds.</summary>
    float SecondsUntil(Func<bool> condition, int frames = 1200)
    {
        // Counts the steps taken, so 30 steps give 0.5 s and a condition that already holds gives
        // 0. The default limit of 1200 frames is 20 s.
        int n = 0;
        for (; n < frames && !condition(); n++) Host.Step();
        Assert.True(condition(), "not within " + frames + " frames");
        return n / 60f;
    }

    /// <summary>
    /// Measures waits in game time, not in real time, so the limits do not depend on the speed of
    /// the machine: 0.5 s is 30 frames and 2.2 s is 132.
    /// </summary>
    [Fact]
    public void From_the_rhythm_game_to_its_song_the_waits_are_short_with_the_count_in_kept()
    {
        host = TestHost.StartProgram(Guitar.GameManager.Scenes.RiffPlayerScene.ToString(), beforeStart: ShortRecordings);
        Host.Step(2);
        Guitar.GameManager.Instance!.LoadDemoScene();
        float toList = SecondsUntil(() => Active == SongListScene.NAME);
        Host.Step(2);
        // The key is only queued here, so the frame that takes it up is the first one counted.
        Host.Platform.QueueKey(KeyCode.Return, true);
        // Latched by the polling below, because the counter shows "1" for a moment only and is
        // past it when the song begins.
        bool counted = false;
        // From Enter until the song sounds; its first note then comes when the song has it.
        float toSong = SecondsUntil(() =>
        {
            counted |= Object.FindObjectOfType<StartCounterController>()?.label?.text == "1";
            return Object.FindObjectOfType<GameController>() is GameController game && game.IsGameRun && AudioSettings.dspTime >= game.InitTime;
        });

        Assert.True(counted, "no count-in");
        Assert.True(toList <= 0.5f, "to the list " + toList + " s");
        Assert.True(toSong <= 2.2f, "from Enter to the song " + toSong + " s");
    }

    /// <summary>
    /// Needs the fixture catalogue, where "Two" opens with a star on "One".
    /// </summary>
    [Fact]
    public void A_locked_song_says_how_to_open_it_and_does_not_start()
    {
        SongListScreen screen = Start(FixtureCatalogue);
        Host.TapKey(KeyCode.DownArrow);
        Assert.Equal("Two", screen.List!.Chosen!.Title);

        Host.TapKey(KeyCode.Return);
        Host.Step(5);

        Assert.Equal(SongListScene.NAME, Active);
        Assert.Equal("Earn a star on \"One\" (Normal)", Status);
        // The message belongs to the chosen song, so moving to an open one must clear it.
        Host.TapKey(KeyCode.UpArrow);
        Assert.Equal("", Status);
    }

    [Fact]
    public void The_chosen_song_plays_a_preview_of_its_backing()
    {
        Start();
        SongPreview preview = Object.FindObjectOfType<SongPreview>()!;

        // The preview may begin some frames after the song is chosen, so the test waits for it
        // before it looks at the clip.
        StepUntil(() => preview.IsPlaying);

        Assert.Equal("Groove_Backing", preview.source!.clip!.name);
        Assert.True(preview.source.isPlaying);
    }

    /// <summary>
    /// Stands in for a player's imported songs. The third has a problem and the fourth is half
    /// prepared; the others are ready. The count is up to the test, so the list can be made longer
    /// than its view.
    /// </summary>
    sealed class ManySongs(int count) : ISongSource
    {
        public SongOrigin Origin => SongOrigin.MySong;

        public IReadOnlyList<ILibrarySong> Songs() =>
            Enumerable.Range(1, count).Select(i => (ILibrarySong)new Imported("song" + i + ".mid", i == 3 ? "no part to play" : null, i == 4 ? 0.5f : 1f)).ToList();
    }

    /// <summary>
    /// A song with fixed answers: the key is also the title, a null problem means that it can be
    /// played, and progress runs from 0 to 1. It has no recordings and gives the same chart for
    /// every difficulty.
    /// </summary>
    sealed class Imported(string key, string? problem, float progress) : ILibrarySong
    {
        public string Key => key;
        public string Title => key;
        public SongOrigin Origin => SongOrigin.MySong;
        public double Tempo => 120;
        public float Length => 90;
        public string BassPart => "Bass (channel 2)";
        public string? Problem => problem;
        public float Progress => progress;
        public float NoteLongThreshold => 0.5f;
        public byte[]? ChartBytes(GameModel.DifficultyLevels difficulty) => MidiBytes.Notes((40, 2.0, 2.1)).Build();
        public AudioClip? LoadBacking() => null;
        public AudioClip? LoadBass() => null;
    }

    [Fact]
    public void My_songs_are_a_section_greyed_with_their_reason_or_their_progress_and_the_list_follows_the_keys_and_the_wheel()
    {
        Start();
        // The source is registered while the program runs, so the scene is loaded again to build a
        // list that includes it.
        SongLibrary.RegisterSource(new ManySongs(40));
        Host.LoadScene(SongListScene.NAME);
        Host.Step(2);
        SongList list = Screen.List!;
        var listView = Object.FindObjectOfType<Velmora.VelmoraGUI.UIListView>()!;
        Assert.Equal(["Songs", "My songs"], list.Rows.Where(r => r.IsHeading).Select(r => r.Heading));

        // Down past the shipped songs and the heading to the third of mine.
        for (int i = 0; i < list.Library.Section(SongOrigin.Shipped).Count + 2; i++) Host.TapKey(KeyCode.DownArrow);
        // With N shipped songs, N - 1 presses reach the last of them and three more reach song3,
        // as the heading takes no press of its own: N + 2 in all.
        Assert.Equal("song3.mid", list.Chosen!.Title);
        Assert.Equal("no part to play", Status);
        Host.TapKey(KeyCode.DownArrow);
        Assert.Equal("Preparing 50 %", Status);
        Assert.NotNull(GameObject.Find("Progress"));

        // ContentPosition grows as the list moves down, so End must raise it and the wheel must
        // lower it again.
        float top = listView.ContentPosition;
        Host.TapKey(KeyCode.End);
        Assert.Equal("song40.mid", list.Chosen!.Title);
        Assert.True(listView.ContentPosition > top + 10f, "the list did not scroll to the last song");
        // Contains tests all three axes. Taking x and z from the centre leaves the cursor's height
        // as the only thing tested.
        Collider2D well = listView.GetComponent<BoxCollider2D>()!;
        Assert.True(well.bounds.Contains(new Vector3(well.bounds.center.x, GameObject.Find("Cursor")!.transform.position.y, well.bounds.center.z)));

        // The wheel over the list scrolls it back up.
        Host.Platform.MousePosition = Host.WorldToScreen(well.bounds.center);
        // Read before the wheel turns, to compare with afterwards. The scroll is then given 20
        // frames to move the list.
        float bottom = listView.ContentPosition;
        Host.Platform.QueueScroll(new Vector2(0f, 5f));
        Host.Step(20);
        Assert.True(listView.ContentPosition < bottom - 1f, "the wheel did not scroll the list");
    }

    /// <summary>
    /// Covers small, 4:3 and very wide windows. The smallest text may be 8 pixels in the two small
    /// ones and must be at least 11 in the others.
    /// </summary>
    [Theory]
    [InlineData(640, 360, 8f)]
    [InlineData(1280, 720, 11f)]
    [InlineData(800, 600, 8f)]
    [InlineData(1920, 1080, 11f)]
    [InlineData(2560, 1080, 11f)]
    public void Every_text_is_large_enough_and_within_the_window_at_every_size(int width, int height, float minPixels)
    {
        Start(Takes, width, height);
        Camera cam = Camera.main!;
        // The view is twice the orthographic size high, so with a size of 5, for example, 720
        // pixels over 10 units would make 72 pixels per unit.
        float pixelsPerUnit = height / (2f * cam.orthographicSize);
        float halfWidth = cam.orthographicSize * cam.aspect;
        int seen = 0;
        foreach (TextRenderer text in Object.FindObjectsOfType<TextRenderer>())
        {
            // Hidden and empty texts are not seen by the player, and texts outside the screen's
            // own tree are not part of its layout.
            if (!text.isActiveAndEnabled || text.text.Length == 0 || !text.transform.IsChildOf(Screen.transform)) continue;
            seen++;
            Assert.True(text.characterSize * pixelsPerUnit >= minPixels, "\"" + text.text + "\" is " + text.characterSize * pixelsPerUnit + " px");
            Assert.InRange(text.transform.position.x, -halfWidth, halfWidth);
        }
        // Keeps the loop from passing by finding hardly any text to check.
        Assert.True(seen > 10);
        // These boxes are checked on all four sides, with 0.01 units to spare for rounding.
        foreach (string name in new[] { "Panel", "Songs", "PlayButton", "BackButton" })
        {
            Bounds b = GameObject.Find(name)!.GetComponent<SpriteRenderer>()!.bounds;
            Assert.True(b.min.x >= -halfWidth - 0.01f && b.max.x <= halfWidth + 0.01f, name + " sticks out of the window");
            Assert.True(b.min.y >= -cam.orthographicSize - 0.01f && b.max.y <= cam.orthographicSize + 0.01f, name + " sticks out of the window");
        }
    }
}
