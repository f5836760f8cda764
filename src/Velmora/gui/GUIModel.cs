namespace Velmora.VelmoraGUI;

/// <summary>Holds the actions that a button hands to its scene's GUI manager.</summary>
public class GUIModel
{
    public enum GuiActions
    {
        None = 0,
        BackAction = 1,
        ChangeUIMode = 2,
        ShowHideFretNumbers = 3,
        MoreApps = 4,
        Settings = 5,
        ChangePlayMode = 6,
        Folders = 7,
        Metronome = 8,
        ChordsLibrary = 9,
        AboutUs = 10,
        Survey = 11,
        DownMenuButton = 12,
        Flip = 13,
        AutoRotation = 14,
    }
}
