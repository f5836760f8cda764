using Velmora.Guitar;

namespace Velmora;

/// <summary>
/// Every reset of the system's class-wide state, in one list that every boot runs before anything registers
/// (tests boot many times in one process; a run of the program boots once). A class that gains a static field
/// holding per-run state adds its reset here in the same change; <c>ClassWideStateTests</c> fails otherwise.
/// </summary>
internal static class ClassWideState
{
    /// <summary>Each reset with the classes whose fields it clears.</summary>
    internal static readonly (Type[] Owners, Action Reset)[] Resets =
    {
        (new[] { typeof(Settings), typeof(FxSettingsManager) }, Settings.ResetStatics),
        (new[] { typeof(Guitar.ChordsManager), typeof(Guitar.ChordsPanel), typeof(Guitar.ChordsModeController) }, Guitar.ChordsManager.ResetStatics),
        (new[] { typeof(Utils.Localization.LocalizationManager) }, Utils.Localization.LocalizationManager.ResetInstance),
        (new[] { typeof(Utils.DeviceChange) }, Utils.DeviceChange.ClearListeners),
        (new[] { typeof(Utils.OrientationListener) }, Utils.OrientationListener.ClearListeners),
        (new[] { typeof(Guitar.GuitarAudioManager) }, Guitar.GuitarAudioManager.ResetStatics),
        (new[] { typeof(Recording.TakeFolder), typeof(Recording.TakeGame) }, Recording.TakeFolder.ResetStatics),
        (new[] { typeof(GuitarGame.Import.MySongsFolder), typeof(GuitarGame.Import.SoundFontBand) }, GuitarGame.Import.MySongsFolder.ResetStatics),
        (new[] { typeof(GuitarGame.Import.SongAudioCache) }, GuitarGame.Import.SongAudioCache.ResetStatics),
        (new[] { typeof(GuitarGame.Library.SongLibrary) }, GuitarGame.Library.SongLibrary.ResetStatics),
        (new[] { typeof(GuitarGame.AudioUtils) }, GuitarGame.AudioUtils.ResetStatics),
        (new[] { typeof(Guitar.SoloModeCamera) }, Guitar.SoloModeCamera.ResetStatics),
        (new[] { typeof(Guitar.Learn.LearnScene) }, Guitar.Learn.LearnScene.ResetStatics),
        (new[] { typeof(Guitar.InstrumentKeys) }, Guitar.InstrumentKeys.ResetStatics),
        (new[] { typeof(VelmoraGUI.KeyHelpOverlay) }, VelmoraGUI.KeyHelpOverlay.ResetStatics),
        (new[] { typeof(VelmoraGUI.FocusRing) }, VelmoraGUI.FocusRing.ResetStatics),
        (new[] { typeof(VelmoraGUI.NoticeBubble) }, VelmoraGUI.NoticeBubble.ResetStatics),
        (new[] { typeof(Guitar.InputCalibration) }, Guitar.InputCalibration.ResetStatics),
        (new[] { typeof(GuitarGame.Game.GameOptions) }, GuitarGame.Game.GameOptions.ResetStatics),
        (new[] { typeof(GuitarGame.Game.PracticeSpeed) }, GuitarGame.Game.PracticeSpeed.ResetStatics),
        (new[] { typeof(Guitar.CalibrationScreen) }, Guitar.CalibrationScreen.ResetStatics),
        // A start opens the rhythm game's splash on the way in, never on the way back.
        (new[] { typeof(DemoSplashController) }, () => DemoSplashController.isBackToBaseScene = false),
        (new[] { typeof(DemoGameLink) }, DemoGameLink.ResetStatics),
        (new[] { typeof(GuitarGame.Game.GameModel) }, GuitarGame.Game.GameModel.ResetStatics),
        (new[] { typeof(GuitarGame.Game.Note) }, GuitarGame.Game.Note.ResetStatics),
        (new[] { typeof(GuitarGame.SaveData.SaveGame) }, GuitarGame.SaveData.SaveGame.ResetStatics),
        (new[] { typeof(GuitarGame.GameManager) }, GuitarGame.GameManager.ResetStatics),
        (new[] { typeof(GuitarGame.UI.GamePresentation), typeof(GuitarGame.UI.UIPopup), typeof(GuitarGame.UI.UIAlert), typeof(GuitarGame.Game.CameraController), typeof(GuitarGame.Game.PowerUpsPicker) }, GuitarGame.UI.GamePresentation.ResetStatics),
        (new[] { typeof(Metronome.MetronomeManagerScript) }, Metronome.MetronomeManagerScript.ResetStatics),
        (new[] { typeof(Metronome.MetronomGUIController) }, Metronome.MetronomGUIController.ResetStatics),
        (new[] { typeof(TutorialManager) }, TutorialManager.ResetStatics),
        (new[] { typeof(RateUsManager) }, RateUsManager.ResetStatics),
    };

    internal static void ResetAll()
    {
        foreach ((Type[] _, Action reset) in Resets)
            reset();
    }
}
