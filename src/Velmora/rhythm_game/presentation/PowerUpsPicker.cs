using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// Switches each unlocked power-up on or off for the games to come; shown before a game, during its
/// count-in and in the pause view. A switched-on power-up is bright and glows.
/// </summary>
public sealed class PowerUpsPicker : Component
{
    public delegate void PickerAction(GameObject picker);

    /// <summary>Raised after the switches are laid out; the game view places the level title from it.</summary>
    public static event PickerAction? OnUpdatePosition;

    public const float PICKER_HEIGHT = 260f;

    public Image? slowTimeBtn, clearWayBtn, doubleScoreBtn;
    public ParticleEmitter? slowTimeFX, clearWayFX, doubleScoreFX;
    public Color activeColor = new(1f, 1f, 1f, 1f);
    public Color inactiveColor = new(1f, 1f, 1f, 0.5f);
    public float buttonPadding = 220f;

    /// <summary>The picker's height and pivot (share of the height below its position), for placing it.</summary>
    public float height = PICKER_HEIGHT;
    public float pivotY = 0.58f;

    public IGameSession? gameController;
    GameModel? gameModel;

    protected override void OnEnable()
    {
        if (gameModel is not null) UpdateView();
    }

    public void SetGameModel(GameModel? model)
    {
        gameModel = model;
        UpdateUnlockedPowerUps();
    }

    /// <summary>Shows a switch for each power-up unlocked in the save game, centred 220 apart.</summary>
    public void UpdateUnlockedPowerUps()
    {
        SaveData.SaveGame save = GameManager.Instance.GameProgress;
        Image?[] buttons = [slowTimeBtn, clearWayBtn, doubleScoreBtn];
        bool[] unlocked = [save.isSlowTimeUnlocked, save.isClearWayUnlocked, save.isDoubleScoreUnlocked];
        int shown = 0;
        for (int i = 0; i < 3; i++) if (unlocked[i] && buttons[i] is not null) shown++;
        int k = 0;
        for (int i = 0; i < 3; i++)
        {
            Image? b = buttons[i];
            if (b is null) continue;
            b.gameObject.SetActive(unlocked[i]);
            if (!unlocked[i]) continue;
            Vector3 p = b.transform.localPosition;
            b.transform.localPosition = new Vector3(buttonPadding * k + buttonPadding * (1 - shown) * 0.5f, p.y, p.z);
            k++;
        }
        UpdateView();
        OnUpdatePosition?.Invoke(gameObject);
    }

    /// <summary>Bright with its glow for each power-up available in the model, half-transparent otherwise.</summary>
    public void UpdateView()
    {
        if (gameModel is null) return;
        SetLook(slowTimeBtn, slowTimeFX, gameModel.IsSlowTimeAvailable);
        SetLook(clearWayBtn, clearWayFX, gameModel.IsClearWayAvailable);
        SetLook(doubleScoreBtn, doubleScoreFX, gameModel.IsDoubleScoreAvailable);
    }

    public void SlowTimeToggle()
    {
        GameUiSounds.Click();
        gameController?.ToggleIsSlowTimeAvailable();
        UpdateView();
    }

    public void ClearWayToggle()
    {
        GameUiSounds.Click();
        gameController?.ToggleIsClearWayAvailable();
        UpdateView();
    }

    public void DoubleScoreToggle()
    {
        GameUiSounds.Click();
        gameController?.ToggleIsDoubleScoreAvailable();
        UpdateView();
    }

    void SetLook(Image? button, ParticleEmitter? glow, bool on)
    {
        if (button is not null)
        {
            button.color = on ? activeColor : inactiveColor;
            if (button.transform.Find("State")?.gameObject.GetComponent<TextRenderer>() is TextRenderer state)
            {
                state.text = on ? "ON" : "OFF";
                state.color = on ? new Color(0.5f, 1f, 0.6f, 1f) : new Color(0.7f, 0.7f, 0.75f, 0.8f);
            }
        }
        if (glow is null) return;
        glow.gameObject.SetActive(on);
        if (on && !glow.isPlaying) glow.Play();
    }

    internal static void ResetStatics() => OnUpdatePosition = null;
}
