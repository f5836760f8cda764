using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The riff screen's main menu: a container of riff buttons and one of chord-root buttons that swap
/// sides for left-handed play, the backing-track and sync switches, and the chosen root.
/// </summary>
/// <remarks>The riff and chord-root buttons and the riff controller come with the riff player; this holds their containers.</remarks>
public class MainMenuController : Component
{
    public const string RIFF_CONTAINER = "RiffContainer";
    public const string CHORDS_CONTAINER = "ChordsContainer";
    /// <summary>How far the containers move when the layout is mirrored.</summary>
    public const float MIRROR_SHIFT = 10.58f;
    const float REFERENCE_HALF_WIDTH = 10.24f;

    public Transform? riffContainer;
    public Transform? chordsContainer;
    public Vector3 riffBasePos;
    public Vector3 chordsBasePos;
    public RiffModel? riffModel;
    public Vector3 newScale;

    UIBackgroundMusicButton.BackgroundMusicAction? backgroundMusicHandler;

    protected override void Awake()
    {
        riffContainer ??= transform.Find(RIFF_CONTAINER);
        chordsContainer ??= transform.Find(CHORDS_CONTAINER);
        if (riffContainer is not null) riffBasePos = riffContainer.localPosition;
        if (chordsContainer is not null) chordsBasePos = chordsContainer.localPosition;
        riffModel = GameManager.Existing?.RiffModel;
        Camera? cam = Camera.main;
        if (cam is null) return;
        Vector3 s = transform.localScale;
        float k = cam.aspect * cam.orthographicSize / REFERENCE_HALF_WIDTH;
        newScale = new Vector3(s.x * k, s.y * k, 1f);
        transform.localScale = newScale;
    }

    protected override void Start()
    {
        SetSide(Settings.Instance?.GetBoolValue(Settings.SettingsValuesNames.ChordModeFlip) ?? false);
        SetChord(RiffModel.Chords.E);
        InitialRescale();
    }

    protected override void OnEnable() => UIBackgroundMusicButton.OnClicked += backgroundMusicHandler ??= SetBackgroundMusic;

    protected override void OnDisable()
    {
        UIBackgroundMusicButton.OnClicked -= backgroundMusicHandler;
        // Leaving the riff screen stops the backing track.
        SetBackgroundMusic(false);
    }

    /// <summary>Mirrored: the riffs go right and the chord roots left by the same distance; otherwise both at their places.</summary>
    public void SetSide(bool isMirror)
    {
        if (riffContainer is not null) riffContainer.localPosition = isMirror ? riffBasePos + new Vector3(MIRROR_SHIFT, 0f, 0f) : riffBasePos;
        if (chordsContainer is not null) chordsContainer.localPosition = isMirror ? chordsBasePos - new Vector3(MIRROR_SHIFT, 0f, 0f) : chordsBasePos;
    }

    /// <summary>Swaps the sides and stores the choice.</summary>
    public void Flip()
    {
        Settings? settings = Settings.Instance;
        if (settings is null) return;
        bool mirror = !settings.GetBoolValue(Settings.SettingsValuesNames.ChordModeFlip);
        settings.SetValue(Settings.SettingsValuesNames.ChordModeFlip, mirror);
        SetSide(mirror);
        GameManager.Existing?.SaveSettings();
    }

    /// <summary>The root riffs are played on.</summary>
    public void SetChord(RiffModel.Chords chord) => (riffModel ?? GameManager.Existing?.RiffModel)?.SetChord(chord);

    public void SetBackgroundMusic(bool value)
    {
        RiffModel? model = riffModel ?? GameManager.Existing?.RiffModel;
        if (model is null) return;
        model.IsBackMusicOn = value;
        GameManager.Existing?.GuitarAudioManager.PlayBackgroundMusic(value);
    }

    public void SetSync(UIBaseButton.BUTTON_STATE state)
    {
        RiffModel? model = riffModel ?? GameManager.Existing?.RiffModel;
        if (model is not null) model.IsSyncOn = state == UIBaseButton.BUTTON_STATE.ENABLE;
    }

    public void InitialRescale()
    {
        transform.position = new Vector3(0f, -0.5f, 0f);
        Vector3 s = transform.localScale;
        transform.localScale = new Vector3(s.x * 0.85f, s.y * 0.85f, s.z);
        transform.position = new Vector3(0f, -0.9f, 0f);
    }
}
