using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The desktop's keys for the game: D F J K are the four lanes (a press taps, a held key holds a long
/// note), each queued with the time the key event happened; Space uses the front power-up as a swipe
/// does; Escape pauses, resumes or leaves; R restarts at once; Enter plays again after a won game.
/// </summary>
public class GameKeyboardInput : Component
{
    public static readonly KeyCode[] LaneKeys = [KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K];

    public GameController? controller;
    public GuitarController? guitar;

    // Space is played here: the focus ring, when shown, leaves it to the power-up.
    static readonly KeyCode[] PlayedKeys = [KeyCode.Space];

    protected override void OnEnable() => Guitar.InstrumentKeys.Claim(PlayedKeys);

    protected override void OnDisable() => Guitar.InstrumentKeys.Release(PlayedKeys);

    protected override void Update()
    {
        int count = Input.keyEventCount;
        for (int i = 0; i < count; i++)
        {
            KeyEvent e = Input.GetKeyEvent(i);
            int lane = Array.IndexOf(LaneKeys, e.key);
            if (lane >= 0)
            {
                guitar?.QueueInput(lane, e.down, e.time);
                continue;
            }
            if (!e.down) continue;
            if (e.key == KeyCode.Space) guitar?.Swipe();
            else if (e.key == KeyCode.R) controller?.RestartSong();
            else if (e.key == KeyCode.Return && controller?.Model?.GameState == GameModel.GameStates.GameWin) controller.StartNewGame();
        }
        if (Input.GetKeyUp(KeyCode.Escape) && !VelmoraGUI.KeyHelpOverlay.TakesEscape) controller?.HandleEscape();
    }
}
