using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The desktop's keys for the game: D F J K (or the keys the player bound) are the four lanes (a press taps, a held key holds a long
/// note), each queued with the time the key event happened; Space uses the front power-up as a swipe
/// does; a game controller plays the lanes with its d-pad or face buttons, a shoulder uses the power-up and Start
/// pauses (<see cref="PadLane"/>); Escape pauses, resumes or leaves; R restarts at once (a set loop's pass); [ and ] set a section loop's start and end while playing, Backspace clears it; Enter plays again after a won game.
/// </summary>
public class GameKeyboardInput : Component
{
    /// <summary>The lanes' keys, left to right, as the player bound them (D F J K at first).</summary>
    public static KeyCode[] LaneKeys => GameOptions.Current.laneKeys;

    /// <summary>
    /// A game controller's lane: the d-pad left to right as Left, Up, Down, Right, and the face buttons likewise as
    /// West, North, South, East; −1 for any other key.
    /// </summary>
    public static int PadLane(KeyCode key) => key switch
    {
        KeyCode.PadLeft or KeyCode.PadWest => 0,
        KeyCode.PadUp or KeyCode.PadNorth => 1,
        KeyCode.PadDown or KeyCode.PadSouth => 2,
        KeyCode.PadRight or KeyCode.PadEast => 3,
        _ => -1,
    };

    /// <summary>The power-up's key (Space at first).</summary>
    public static KeyCode PowerUpKey => GameOptions.Current.powerUpKey;

    public GameController? controller;
    public GuitarController? guitar;

    // Space is played here (the power-up's key at first): the focus ring, when shown, presses by Enter only.
    static readonly KeyCode[] PlayedKeys = [KeyCode.Space];

    // The pad's d-pad and face buttons play lanes while the song runs, so the ring leaves them alone then; over the
    // pause and win views they are the ring's again, as in every other menu.
    static readonly KeyCode[] PadLaneKeys = [KeyCode.PadLeft, KeyCode.PadUp, KeyCode.PadDown, KeyCode.PadRight,
        KeyCode.PadWest, KeyCode.PadNorth, KeyCode.PadSouth, KeyCode.PadEast];

    bool padClaimed;

    protected override void OnEnable()
    {
        Guitar.InstrumentKeys.Claim(PlayedKeys);
        Guitar.InstrumentKeys.Claim(PadLaneKeys);
        padClaimed = true;
    }

    protected override void OnDisable()
    {
        Guitar.InstrumentKeys.Release(PlayedKeys);
        Guitar.InstrumentKeys.Release(PadLaneKeys);
        padClaimed = false;
    }

    bool MenuShown => controller?.Model?.GameState is GameModel.GameStates.Pause or GameModel.GameStates.GameWin;

    protected override void Update()
    {
        bool menu = MenuShown;
        if (menu == padClaimed)
        {
            if (menu) Guitar.InstrumentKeys.Release(PadLaneKeys);
            else Guitar.InstrumentKeys.Claim(PadLaneKeys);
            padClaimed = !menu;
        }
        int count = Input.keyEventCount;
        KeyCode[] laneKeys = LaneKeys;
        KeyCode powerUp = PowerUpKey;
        // While the options screen is open its keys are its own (a key pressed to bind must not play).
        if (GameOptions.IsEditing) count = 0;
        for (int i = 0; i < count; i++)
        {
            KeyEvent e = Input.GetKeyEvent(i);
            int lane = Array.IndexOf(laneKeys, e.key);
            // Over a menu a pad button is the ring's; a lane held from before is still let go.
            if (lane < 0 && !(menu && e.down)) lane = PadLane(e.key);
            if (lane >= 0)
            {
                guitar?.QueueInput(lane, e.down, e.time);
                continue;
            }
            if (!e.down) continue;
            if (e.key == powerUp || e.key is KeyCode.PadLeftShoulder or KeyCode.PadRightShoulder) guitar?.Swipe();
            else if (e.key == KeyCode.PadStart && !VelmoraGUI.KeyHelpOverlay.TakesEscape) controller?.HandleEscape();
            else if (e.key == KeyCode.R) controller?.RestartSong();
            else if (controller is not null && controller.IsGameRun && e.key == KeyCode.LeftBracket) controller.SetLoopStart(controller.SongClock);
            else if (controller is not null && controller.IsGameRun && e.key == KeyCode.RightBracket) controller.SetLoopEnd(controller.SongClock);
            else if (controller is not null && controller.IsGameRun && e.key == KeyCode.Backspace) controller.ClearLoop();
            else if (e.key == KeyCode.Return && controller?.Model?.GameState == GameModel.GameStates.GameWin) controller.StartNewGame();
        }
        if (Input.GetKeyUp(KeyCode.Escape) && !VelmoraGUI.KeyHelpOverlay.TakesEscape && !GameOptions.TakesEscape) controller?.HandleEscape();
    }
}
