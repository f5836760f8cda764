using System.Collections;
using Velmora.Audio;
using Velmora.GuitarGame.SaveData;
using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The session: loading the level, the count-in, the two recordings started together on the audio clock,
/// the game step driven by the backing track's playback position, pause and resume, slow time, the win,
/// the next level and the way back to the simulator.
/// </summary>
public partial class GameController
{
    public const float START_DELAY = 0.05f;
    public const float COUNT_STEP = 0.5f;
    public const float AFTER_COUNT_DELAY = 0.1f;
    /// <summary>Enough for both recordings to start on the same sample, no more: the player waits through it.</summary>
    public const double SCHEDULE_AHEAD = 0.25;

    /// <summary>The short count-in of a restart: "2", "1" this far apart.</summary>
    public const float QUICK_COUNT_STEP = 0.4f;

    /// <summary>Developer controls: the labels of the mode and time buttons and the guitar-volume slider.</summary>
    public TextRenderer? modeBtnLabel, mistakeBtnLabel, volumeLabel;
    public float volumeSlider = 0.5f;

    AudioSource? _source;
    AudioSource? _sourceGuitar;
    AudioClip? leadAudio, guitarAudio;
    double audioFrequency;
    MidiController? midiController;

    IGameView? gameView;
    IHudController? hudController;
    IPowerUpsController? powerUps;
    IStreakCounter? streakCounter;
    IScoreBonusCounter? scoreBonusCounter;
    IGameBackground? backgroundController;
    IAlertView? alertView;
    GuitarController? guitar;
    SoundFxController? soundFx;

    bool isGameRun;
    bool isPlayTrackInit;
    bool isPauseTime;
    float currentTimeScale = 1f;
    double initTime;
    int noteMaxIndex;
    bool isTimeSlow;
    bool isStripesOn;
    bool isMistakeOn;
    float tmpTimeSpeed;
    bool gameSaved;
    int speedPercent = PracticeSpeed.MAX_PERCENT;
    float loadedFallingTime = GameModel.DEFAULT_FALLING_TIME_DOTS;

    readonly GameAutoPlayer autoPlayer = new();
    bool autoplayThisGame;
    Action<bool>? onFocusChanged;

    Coroutine? countInRoutine, delayedStartRoutine, timeRoutine, scheduleRoutine;

    /// <summary>The backing-track source; its playback position is the song clock.</summary>
    public AudioSource? Source => _source;
    public AudioSource? GuitarSource => _sourceGuitar;
    public GuitarController? Guitar => guitar;
    public IGameView? GameView => gameView;
    public bool IsGameRun => isGameRun;
    public bool IsPlayTrackInit => isPlayTrackInit;
    public bool IsPauseTime => isPauseTime;
    public bool IsTimeSlow => isTimeSlow;
    public float CurrentTimeScale => currentTimeScale;
    /// <summary>Audio-clock time at which the recordings start.</summary>
    public double InitTime => initTime;
    public bool IsAutoplay => autoplayThisGame;

    /// <summary>Raised when a game starts its count-in; the count-in label changes are its argument's business.</summary>
    public event Action? OnNewGame;
    /// <summary>Raised once a game is won, after the score rule, before the result views.</summary>
    public event Action? OnGameWin;

    /// <summary>The song clock: the backing source's position in samples times the length of a sample.</summary>
    public double SongClock => _source is null ? 0 : _source.timeSamples * audioFrequency;

    protected override void Awake()
    {
        // Without a guitar in the scene this is a bare scorer (tests feed its handlers); no session runs.
        guitar = FindObjectOfType<GuitarController>();
        if (guitar is null) return;
        Screen.orientation = ScreenOrientation.Portrait;
        _source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        _source.playOnAwake = false;
        _source.loop = false;
        _sourceGuitar = gameObject.AddComponent<AudioSource>();
        _sourceGuitar.playOnAwake = false;
        _sourceGuitar.loop = false;
        AudioManager? audio = AudioManager.Existing;
        if (audio is not null)
        {
            _source.outputAudioMixerGroup = audio.GetAudioMixerGroup(AudioMixerGroupsNames.BackgroundMusic);
            _sourceGuitar.outputAudioMixerGroup = audio.GetAudioMixerGroup(AudioMixerGroupsNames.Guitar);
        }
        mainCameraShake = FindObjectOfType<ICameraShake>();
        soundFx = GetComponent<SoundFxController>();
        soundFxController = soundFx;

        gameView = FindObjectOfType<IGameView>();
        gameView?.InitView(this);
        hudController = FindObjectOfType<IHudController>();
        if (hudController is null) Log.Warning("Missing HUDController");
        powerUps = FindObjectOfType<IPowerUpsController>();
        // A used power-up acts through the session: without it the icon would go and nothing would happen.
        powerUps?.SetSession(this);
        powerUpsController = powerUps;
        streakCounter = FindObjectOfType<IStreakCounter>();
        streakCounter?.Init();
        scoreBonusCounter = FindObjectOfType<IScoreBonusCounter>();
        alertView = FindObjectOfType<IAlertView>();
        guitarController = guitar;
        backgroundController = FindObjectOfType<IGameBackground>();
        audioUtils = AudioUtils.Instance;
        tracks = new TrackVolumes(this);

        volumeSlider = guitarMaxVolume;
        UpdateVolumeSlider();
        LoadGameModel();
    }

    protected override void OnEnable()
    {
        if (guitar is null) return;
        onFocusChanged ??= OnFocusChanged;
        Application.focusChanged += onFocusChanged;
        guitar.OnHit = OnHit;
        guitar.OnAddSlideScore = OnAddSlideScore;
        guitar.OnTouchMissHit = OnTouchMissHit;
        guitar.OnNoteMissHit = OnNoteMissHit;
        guitar.OnStreak = OnStreak;
        guitar.OnSwipe = UsePowerUp;
    }

    protected override void OnDisable()
    {
        if (onFocusChanged is not null) Application.focusChanged -= onFocusChanged;
        if (guitar is null) return;
        guitar.OnHit = null;
        guitar.OnAddSlideScore = null;
        guitar.OnTouchMissHit = null;
        guitar.OnNoteMissHit = null;
        guitar.OnStreak = null;
        guitar.OnSwipe = null;
    }

    protected override void OnDestroy()
    {
        if (guitar is null) return;
        // Whatever way the scene is left, the engine's clock and the sound run again at normal speed.
        Time.timeScale = 1f;
        AudioListener.pause = false;
    }

    protected override void Start()
    {
        if (guitar is null) return;
        if (gameModel is not null)
        {
            gameModel.StreakCount = 0;
            gameModel.StreakInRowMaxCount = 0;
            gameModel.StreakBonusCount = 0;
            gameModel.Score = 0;
            gameModel.ScoreBonusMultiplier = 1;
            gameModel.ScoreBonusProgress = 0f;
        }
        PauseTime();
        delayedStartRoutine = StartCoroutine(DelayedStart());
        UpdateModeBtn();
    }

    /// <summary>
    /// Takes the progress manager's game (the demo level when there is none) and loads its song's chart and
    /// recordings. Every song of the library comes this one way: a catalogue song, a take, a song of the player's.
    /// </summary>
    public void LoadGameModel()
    {
        GameManager progress = GameManager.Instance;
        // A take picked to play is played as a song of its own.
        GameModel? model = PendingTakeModel(progress) ?? progress.currentGameModel ?? progress.LoadSampleGameModel();
        if (model is null)
        {
            Log.Error("No game model: the rhythm game has no level to play");
            return;
        }
        gameModel = model;
        midiController = new MidiController();
        Library.ILibrarySong? song = model.LibrarySong;
        if (song is null && model.SongModel is not null) song = model.LibrarySong = new Library.ShippedSong(model.SongModel);
        if (song is null)
        {
            model.Notes = new List<Note>();
            leadAudio = guitarAudio = null;
        }
        else
        {
            // The player's note speed, else the difficulty's own.
            loadedFallingTime = GameOptions.Current.FallingTimeFor(GameModel.FALLING_TIME_DOTS);
            model.Notes = song.Chart(model.DifficultyLevel, loadedFallingTime, out string? problem);
            if (problem is not null) Log.Error("\"" + song.Title + "\" has no chart to play at " + model.DifficultyLevel + ": " + problem);
            leadAudio = song.LoadBacking();
            guitarAudio = song.LoadBass();
            // Practice: the chart and the recordings slowed together; the judgement stays in real seconds.
            speedPercent = PracticeSpeed.Percent;
            PracticeSpeed.ScaleChart(model.Notes, speedPercent / 100.0);
            leadAudio = PracticeSpeed.AtSpeed(song, leadAudio, bass: false, speedPercent);
            guitarAudio = PracticeSpeed.AtSpeed(song, guitarAudio, bass: true, speedPercent);
            if (speedPercent < PracticeSpeed.MAX_PERCENT) Log.Info("Practice at " + PracticeSpeed.Text(speedPercent) + ": \"" + song.Title + "\"");
        }
        // Tens of megabytes: read on workers while the count-in runs, not when the song starts.
        leadAudio?.LoadAudioDataInBackground();
        guitarAudio?.LoadAudioDataInBackground();
        if (leadAudio is null)
        {
            // Without its recording the song still runs, on a silent clock as long as the chart (and its bass track).
            leadAudio = SilentTrack(model.Notes, guitarAudio);
            if (song is null || song.Origin == Library.SongOrigin.Shipped)
                Log.Error("Backing track not found: \"" + model.audioClipFilePath + "\"; the chart is played on a silent clock of " + leadAudio.length.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
        if (guitarAudio is null && song?.Origin == Library.SongOrigin.Shipped) Log.Warning("Guitar track not found: \"" + model.guitarAudioClipFilePath + "\"");
        if (song is not null && song.Origin != Library.SongOrigin.Shipped)
            Log.Info("Playing \"" + song.Title + "\": " + model.Notes.Count + " notes at " + model.DifficultyLevel + ".");
        Song? catalogueSong = model.SongModel;
        backgroundController?.LoadBg(catalogueSong?.BackgroundAtlas ?? "", catalogueSong?.BackgroundSprite ?? "");

        if (_source is not null) _source.clip = leadAudio;
        if (_sourceGuitar is not null) _sourceGuitar.clip = guitarAudio;
        audioFrequency = leadAudio is not null && leadAudio.frequency > 0 ? 1.0 / leadAudio.frequency : 0;
        model.TrackLength = leadAudio?.length ?? 0f;

        gameView?.SetGameModel(model);
        hudController?.SetGameModel(model);
        streakCounter?.SetGameModel(model);
        scoreBonusCounter?.SetGameModel(model);
        guitar?.SetGameModel(model);
        ResetScoringState();
    }

    static AudioClip SilentTrack(List<Note> notes, AudioClip? alongside = null)
    {
        float end = 0f;
        for (int i = 0; i < notes.Count; i++) end = MathF.Max(end, notes[i].EndTime + notes[i].NoteLength);
        end += 2f;
        if (alongside is not null) end = MathF.Max(end, alongside.length + 1f);
        int rate = AudioSettings.outputSampleRate > 0 ? AudioSettings.outputSampleRate : 48000;
        return new AudioClip("SilentBacking", new float[(int)(end * rate)], 1, rate);
    }

    IEnumerator DelayedStart()
    {
        gameView?.CountInView?.SetLabelTest("");
        yield return WaitUnscaled(START_DELAY);
        StartNewGame();
    }

    /// <summary>Waits by summing unscaled frame steps, so it runs while the engine's clock is stopped.</summary>
    static IEnumerator WaitUnscaled(float seconds)
    {
        float waited = 0f;
        while (waited < seconds)
        {
            yield return null;
            waited += Time.unscaledDeltaTime;
        }
    }

    /// <summary>Starts a game of the loaded level from the count-in.</summary>
    public void StartNewGame() => StartNewGame(quick: false);

    /// <summary>
    /// The player's restart (R): the song starts again at once from a short count-in, from any state of the game
    /// (playing, counting in, paused, won).
    /// </summary>
    public void RestartSong()
    {
        if (gameModel is null || guitar is null) return;
        if (RestartLoop()) return;
        Log.Info("Restart");
        StartNewGame(quick: true);
    }

    void StartNewGame(bool quick)
    {
        // A speed chosen in the pause view: the song is loaded again at it and starts over.
        if (guitar is not null && gameModel?.LibrarySong is not null && NeedsReload()) LoadGameModel();
        StopAllCoroutines();
        countInRoutine = delayedStartRoutine = timeRoutine = scheduleRoutine = null;
        isTimeSlow = false;
        SetCurrentTimeScale(1f);
        PauseTime();
        streakCounter?.StopBonusAnimation();
        streakCounter?.Hide(false);

        isPlayTrackInit = false;
        isStreakBonusOn = true;
        isGameRun = false;
        gameSaved = false;
        autoplayThisGame = GameAutoPlayer.Enabled;
        autoPlayer.Reset();
        if (gameModel is not null) gameModel.GameState = GameModel.GameStates.Run;
        gameView?.ShowGameRunView();
        mainCameraShake?.CancelShake();
        ResetScoringState();

        GameModel? model = gameModel;
        if (model is not null)
        {
            ResetCounters(model);
            model.usedPowerupsCount = 0;
        }
        ResetLoop();

        noteIndex = 0;
        noteMaxIndex = (model?.Notes.Count ?? 0) - 1;
        if (model is not null) model.TrackTime = 0;
        ApplyTiming();

        soundFx?.StopAllAudioSources();
        if (model is not null) for (int i = 0; i < model.Notes.Count; i++) model.Notes[i].Reset();
        guitar?.ClearGuitar();
        guitar?.SetAcceptInputs(false);
        powerUps?.ClearPowerUps();
        gameView?.ShowPowerUpsPicker();
        gameView?.ShowLevelTitle();

        StartGameCounter(quick);

        int index = guitar?.GetNextNoteIndex() ?? -1;
        if (index == -1)
        {
            index = noteIndex;
            Log.Info("StartNewGame UpdateBonusNote (noteIndex): " + noteIndex);
        }
        UpdateBonusNote(index, false);
        OnNewGame?.Invoke();
    }

    /// <summary>A speed or a note speed chosen since the song was loaded: it is loaded again before it plays on.</summary>
    bool NeedsReload() => PracticeSpeed.Percent != speedPercent
        || Math.Abs(GameOptions.Current.FallingTimeFor(GameModel.FALLING_TIME_DOTS) - loadedFallingTime) > 1e-4f;

    /// <summary>The falling time of the loaded chart, seconds.</summary>
    public float FallingTime => loadedFallingTime;

    /// <summary>The score and every counter of a game (or a loop's pass) back to nothing.</summary>
    static void ResetCounters(GameModel model)
    {
        model.HitGoodCount = 0;
        model.MissHitCount = 0;
        model.HitTotalCount = 0;
        model.HitQualityPerfectCount = model.HitQualityGreatCount = model.HitQualityGoodCount = model.HitQualityOkCount = 0;
        model.HitEarlyCount = model.HitLateCount = 0;
        model.StreakCount = 0;
        model.StreakInRowMaxCount = 0;
        model.StreakBonusCount = 0;
        model.Score = 0;
        model.ScoreBonusMultiplier = 1;
        model.ScoreBonusProgress = 0f;
    }

    void StartGameCounter(bool quick = false)
    {
        if (countInRoutine is not null) StopCoroutine(countInRoutine);
        countInRoutine = StartCoroutine(CountIn(quick));
    }

    IEnumerator CountIn(bool quick)
    {
        ICountInView? view = gameView?.CountInView;
        if (!quick)
        {
            view?.SetLabelTest("3");
            view?.Show(true);
            yield return WaitUnscaled(COUNT_STEP);
        }
        view?.SetLabelTest("2");
        if (quick) view?.Show(true);
        yield return WaitUnscaled(quick ? QUICK_COUNT_STEP : COUNT_STEP);
        view?.SetLabelTest("1");
        yield return WaitUnscaled(quick ? QUICK_COUNT_STEP : COUNT_STEP);
        view?.SetLabelTest("");
        view?.Hide(!quick);
        if (!quick) yield return WaitUnscaled(AFTER_COUNT_DELAY);
        gameView?.HidePowerUpsPicker();
        gameView?.HideLevelTitle();
        countInRoutine = null;
        if (isPlayTrackInit) ResumeTrack();
        else PlayTrack();
    }

    public void HideStartGameCounter()
    {
        if (countInRoutine is not null) StopCoroutine(countInRoutine);
        countInRoutine = null;
        gameView?.CountInView?.Hide(false);
    }

    /// <summary>Both recordings from their start, together, <see cref="SCHEDULE_AHEAD"/> seconds ahead on the audio clock.</summary>
    void PlayTrack()
    {
        isPlayTrackInit = true;
        UnpauseTime();
        if (_source is not null) _source.timeSamples = 0;
        if (_sourceGuitar is not null) _sourceGuitar.timeSamples = 0;
        noteIndex = 0;
        noteMaxIndex = (gameModel?.Notes.Count ?? 0) - 1;
        initTime = AudioSettings.dspTime + SCHEDULE_AHEAD;
        if (_source is not null) { _source.mute = true; _source.Play(); }
        if (_sourceGuitar is not null) { _sourceGuitar.mute = true; _sourceGuitar.Play(); }
        scheduleRoutine = StartCoroutine(ScheduleTracks());
        isGameRun = true;
        guitar?.SetAcceptInputs(true);
    }

    IEnumerator ScheduleTracks()
    {
        yield return new WaitForEndOfFrame();
        if (_source is not null) { _source.Stop(); _source.mute = false; _source.PlayScheduled(initTime); }
        if (_sourceGuitar is not null)
        {
            _sourceGuitar.Stop();
            _sourceGuitar.mute = isSingleMode;
            _sourceGuitar.PlayScheduled(initTime);
        }
        scheduleRoutine = null;
    }

    void PauseTrack()
    {
        isGameRun = false;
        guitar?.SetAcceptInputs(false);
    }

    void ResumeTrack()
    {
        UnpauseTime();
        isGameRun = true;
        guitar?.SetAcceptInputs(true);
    }

    void PauseTime()
    {
        Time.timeScale = 0f;
        AudioListener.pause = true;
        isPauseTime = true;
    }

    void UnpauseTime()
    {
        Time.timeScale = currentTimeScale;
        AudioListener.pause = false;
        isPauseTime = false;
    }

    protected override void Update()
    {
        if (!isGameRun) return;
        GameStep(Time.deltaTime);
    }

    /// <summary>One frame of play: read the song clock, spawn ahead, judge, move the notes, and win at the end.</summary>
    void GameStep(float deltaTime)
    {
        GameModel? model = gameModel;
        if (model is null || _source is null) return;
        double clock = _source.timeSamples * audioFrequency;
        GameModel.DeltaTime = deltaTime;
        List<Note> notes = model.Notes;
        if (LoopStep(clock)) return;
        if (autoplayThisGame && guitar is not null) autoPlayer.Step(notes, GuitarController.JudgementTime(clock), guitar);
        // While a loop is set, nothing past its end comes: the song goes back to its start there.
        if (noteIndex <= noteMaxIndex && clock >= (double)(notes[noteIndex].StartTime - GameModel.VISUAL_DELAY)
            && !(IsLooping && notes[noteIndex].EndTime > loopEnd))
        {
            guitar?.AddNote(notes[noteIndex], (float)clock);
            noteIndex++;
        }
        guitar?.UpdateNotes(clock, deltaTime);
        model.TrackTime = clock;
        if (model.TrackTime > model.TrackLength - 0.1) GameWin();
    }

    /// <summary>The chosen timing rule judges and grades from now on (a rule changed in the pause view applies on resuming).</summary>
    public void ApplyTiming()
    {
        HitWindows windows = GameOptions.Current.Windows;
        if (gameModel is not null) gameModel.Windows = windows;
        if (guitar is not null) guitar.Judge.Windows = windows;
    }

    /// <summary>Switches between the two timing rules, stores the choice and applies it.</summary>
    public void ToggleTiming()
    {
        GameOptions options = GameOptions.Current;
        options.SetTiming(options.timing == TimingRule.Precise ? TimingRule.Classic : TimingRule.Precise);
        ApplyTiming();
        Log.Info("Timing: " + GameOptions.Name(options.timing));
    }

    /// <summary>Stops play and shows the pause view.</summary>
    public void PauseGame()
    {
        PauseTrack();
        PauseTime();
        if (loopCountRoutine is not null) StopCoroutine(loopCountRoutine);
        loopCountRoutine = null;
        HideStartGameCounter();
        if (gameModel is not null) gameModel.GameState = GameModel.GameStates.Pause;
        gameView?.ShowPauseView();
        ReportPowerUps();
    }

    /// <summary>Counts in again and continues from the sample where play stopped.</summary>
    public void ResumeGame()
    {
        if (guitar is not null && gameModel?.LibrarySong is not null && NeedsReload())
        {
            StartNewGame(quick: true);
            return;
        }
        if (gameModel is not null) gameModel.GameState = GameModel.GameStates.Run;
        gameView?.HidePowerUpsPicker();
        gameView?.HideLevelTitle();
        gameView?.ShowGameRunView();
        StartGameCounter();
    }

    void ReportPowerUps()
    {
        if (gameModel is null) return;
        GameManager.Instance.SendUsePowerupsNo(gameModel.usedPowerupsCount);
        gameModel.usedPowerupsCount = 0;
    }

    void OnFocusChanged(bool focused)
    {
        if (focused || gameModel is null) return;
        // Switching to another program pauses a game in progress; a finished one is left as it is.
        if (gameModel.GameState == GameModel.GameStates.Run) PauseGame();
    }

    /// <summary>The back key: pause a running game, resume a paused one, close an alert, leave a finished one.</summary>
    public void HandleEscape()
    {
        if (gameModel is null) return;
        switch (gameModel.GameState)
        {
            case GameModel.GameStates.Run: PauseGame(); break;
            case GameModel.GameStates.Pause: ResumeGame(); break;
            case GameModel.GameStates.AlertView: CloseAlert(); break;
            case GameModel.GameStates.GameWin:
            case GameModel.GameStates.GameOver: BackToMenu(); break;
        }
    }

    /// <summary>Ends the game as won: play stops, the score rule, then the result views (the win view records the game).</summary>
    public void GameWin()
    {
        PauseTrack();
        PauseTime();
        GameModel? model = gameModel;
        if (model is null) return;
        model.GameState = GameModel.GameStates.GameWin;
        ReportPowerUps();
        ApplyEndOfGameScore();
        Log.Info("Game won: " + model.Score + " points, hit rate " + GameModel.HitRateText(model.HitRate) + ", " + model.GetCurrentStarsNo() + " stars");
        OnGameWin?.Invoke();
        switch (GetResultView())
        {
            case ResultView.Perfect:
                if (gameView is null) break;
                gameView.ShowPerfectView(AfterPerfectView);
                return;
            case ResultView.NewRecord:
                if (gameView is null) break;
                gameView.ShowNewRecordView(ShowWinView);
                return;
        }
        ShowWinView();
    }

    void AfterPerfectView()
    {
        if (gameModel is not null && RecordsProgress && gameModel.Score > gameModel.LevelModel.BestScore && gameView is not null)
            gameView.ShowNewRecordView(ShowWinView);
        else ShowWinView();
    }

    void ShowWinView()
    {
        if (gameView is not null) gameView.ShowGameWinView();
        else SaveCurrentGameProgress();
    }

    public void GameOver()
    {
        isPlayTrackInit = false;
        PauseTrack();
        PauseTime();
        if (gameModel is not null) gameModel.GameState = GameModel.GameStates.GameOver;
        gameView?.ShowGameOverView();
    }

    /// <summary>Whether this game goes into the player's progress: a game the autoplayer played is not the player's, a take is not one of the game's levels, and practice is not a best.</summary>
    public bool RecordsProgress => !autoplayThisGame && Velmora.Recording.TakeGame.Pending is null && !IsPractice;

    /// <summary>The speed the loaded song plays at, percent.</summary>
    public int SpeedPercent => speedPercent;

    /// <summary>A practice run: slower than the song (or looped); never recorded as a best.</summary>
    public bool IsPractice => speedPercent < PracticeSpeed.MAX_PERCENT || loopedThisGame;

    /// <summary>What the win view says of a practice run ("Practice · 50 %", "Practice · loop"); none for a real run.</summary>
    public string? PracticeLabel => !IsPractice ? null
        : "Practice  ·  " + (speedPercent < PracticeSpeed.MAX_PERCENT ? PracticeSpeed.Text(speedPercent) : "loop");

    /// <summary>Records the won game with the progress manager, once; a game the autoplayer played is not the player's.</summary>
    public void SaveCurrentGameProgress()
    {
        if (gameModel is null || gameSaved) return;
        gameSaved = true;
        if (autoplayThisGame)
        {
            Log.Info("Autoplay: the game is not recorded");
            return;
        }
        if (IsPractice)
        {
            Log.Info("Practice: the game is not recorded");
            return;
        }
        // A take is not one of the game's levels: its win unlocks nothing.
        if (Velmora.Recording.TakeGame.Pending is not null) return;
        GameManager.Instance.SaveGameProgressForGame(gameModel);
    }

    /// <summary>Plays the level after this one, if it is unlocked.</summary>
    public void PlayNextLevel()
    {
        GameModel? model = gameModel;
        if (model is null) return;
        GameManager progress = GameManager.Instance;
        Level? next = progress.GameProgress.GetNextLevel(model.LevelModel);
        if (next is null || !next.IsUnlock) return;
        progress.InitGameModel(next);
        LoadGameModel();
        StartNewGame();
    }

    /// <summary>Leaves the game for the simulator scene that opened it.</summary>
    public void BackToMenu()
    {
        LeaveGame();
        GameManager.Instance.BackToBaseScene();
    }

    /// <summary>Leaves the game for the song list (a take or a song of the player's has no next level to go on to).</summary>
    public void BackToSongList()
    {
        LeaveGame();
        Velmora.Guitar.DemoSplashController.isBackToBaseScene = false;
        SceneManager.LoadScene(Library.SongListScene.NAME);
    }

    void LeaveGame()
    {
        Velmora.Recording.TakeGame.Pending = null;
        PauseTrack();
        soundFx?.StopAllAudioSources();
        _source?.Pause();
        _sourceGuitar?.Pause();
        // The simulator runs at normal speed whatever the game left behind (slow time included).
        currentTimeScale = 1f;
        UnpauseTime();
    }

    public void SetTimeSlow(bool value, bool animate)
    {
        StopTimeTransition();
        isTimeSlow = value;
        float target = value ? GameModel.SLOWTIME_SPEED : 1f;
        if (animate) timeRoutine = StartCoroutine(TimeTransition(target));
        else SetCurrentTimeScale(target);
    }

    void StopTimeTransition()
    {
        if (timeRoutine is not null) StopCoroutine(timeRoutine);
        timeRoutine = null;
    }

    IEnumerator TimeTransition(float target)
    {
        float start = Time.timeScale > 0 ? Time.timeScale : currentTimeScale;
        tmpTimeSpeed = 0f;
        while (tmpTimeSpeed <= 1f)
        {
            SetCurrentTimeScale(Mathf.Lerp(start, target, tmpTimeSpeed));
            tmpTimeSpeed += Time.deltaTime / GameModel.SLOWTIME_SWAP_SPEED;
            yield return null;
        }
        SetCurrentTimeScale(target);
        timeRoutine = null;
    }

    /// <summary>Music, effects, the song clock and the frame time all change speed together.</summary>
    public void SetCurrentTimeScale(float value)
    {
        soundFx?.SetPitchForAllAudioSource(value);
        if (_source is not null) _source.pitch = value;
        if (_sourceGuitar is not null) _sourceGuitar.pitch = value;
        currentTimeScale = value;
        if (!isPauseTime) Time.timeScale = value;
    }

    public void ToggleIsSlowTimeAvailable() => GameManager.Instance.TogglePowerUpAvailable(GameModel.PowerUpType.SlowTime, gameModel);
    public void ToggleIsClearWayAvailable() => GameManager.Instance.TogglePowerUpAvailable(GameModel.PowerUpType.ClearWay, gameModel);
    public void ToggleIsDoubleScoreAvailable() => GameManager.Instance.TogglePowerUpAvailable(GameModel.PowerUpType.DoubleScore, gameModel);

    /// <summary>Uses the front power-up (a swipe on the guitar, or Space).</summary>
    public void UsePowerUp() => powerUps?.UsePowerUp();

    // The alert is made when first shown, after this woke: looked for again when not there yet.
    public void CloseAlert() => (alertView ??= FindObjectOfType<IAlertView>())?.CloseAlert();

    public void UpdateVolumeSlider()
    {
        if (volumeLabel is not null) volumeLabel.text = volumeSlider.ToString(System.Globalization.CultureInfo.InvariantCulture);
        guitarMaxVolume = volumeSlider;
        UpdateModeBtn();
    }

    public void UpdateModeBtn()
    {
        if (_sourceGuitar is not null) _sourceGuitar.volume = guitarMaxVolume;
        if (_source is not null) _source.volume = 1f;
        if (modeBtnLabel is not null) modeBtnLabel.text = isSingleMode ? "Single" : "Double";
        if (_sourceGuitar is not null) _sourceGuitar.mute = isSingleMode;
    }

    public void TogglePlayMode()
    {
        isSingleMode = !isSingleMode;
        UpdateModeBtn();
    }

    public void ToogleTimeSlow()
    {
        isTimeSlow = !isTimeSlow;
        if (mistakeBtnLabel is not null) mistakeBtnLabel.text = isTimeSlow ? "TimeSlow On" : "Time normal";
        SetTimeSlow(isTimeSlow, true);
    }

    public void ToggleMistakeMode()
    {
        isMistakeOn = !isMistakeOn;
        if (mistakeBtnLabel is not null) mistakeBtnLabel.text = isMistakeOn ? "Mistake On" : "Mistake Off";
    }

    public void ToggleGuitarStripes()
    {
        isStripesOn = !isStripesOn;
        guitar?.SetActiveStripes(isStripesOn);
    }

    /// <summary>The two recordings' volumes, as the scoring changes them.</summary>
    sealed class TrackVolumes(GameController owner) : IGameTracks
    {
        public void SetGuitarVolume(float volume)
        {
            if (owner._sourceGuitar is not null) owner._sourceGuitar.volume = volume;
        }

        public void SetBackingVolume(float volume)
        {
            if (owner._source is not null) owner._source.volume = volume;
        }
    }
}
