namespace Velmora.Guitar;

/// <summary>
/// When to ask for a rating: on the 2nd launch and every 5th, at most once a run, until the player rated
/// or asked never to be asked again. The answer is kept in the setting "RateUSPopUpStates".
/// </summary>
public static class RateUsManager
{
    public enum PopUpStates { NotShowed = 0, DontShowAgain = 1, ShowAgain = 2, RateDone = 3 }

    public static PopUpStates currentState = PopUpStates.NotShowed;
    public static bool isChecked;

    /// <summary>Shows the pop-up when it is due; true when it did. Only the first call of a run looks.</summary>
    public static bool CheckShowPopUp()
    {
        if (isChecked) return false;
        isChecked = true;
        Settings? settings = Settings.Instance;
        if (settings is null) return false;
        currentState = (PopUpStates)settings.GetIntValue(Settings.SettingsValuesNames.RateUSPopUpStates);
        if (currentState != PopUpStates.NotShowed && currentState != PopUpStates.ShowAgain) return false;
        int launches = settings.GetIntValue(Settings.SettingsValuesNames.LaunchCounter);
        if (launches != 2 && (launches <= 0 || launches % 5 != 0)) return false;
        Show();
        return true;
    }

    public static void Show() => RateUsPopUp.ShowPopUp();

    /// <summary>The player's answer: a rating opens the store page; every answer is stored and saved.</summary>
    public static void Click(PopUpStates clickState)
    {
        if (clickState == PopUpStates.RateDone) AppLinks.OpenStorePage();
        currentState = clickState;
        Settings? settings = Settings.Instance;
        if (settings is null) return;
        settings.SetValue(Settings.SettingsValuesNames.RateUSPopUpStates, (int)clickState);
        GameManager.Existing?.SaveSettings();
    }

    internal static void ResetStatics()
    {
        currentState = PopUpStates.NotShowed;
        isChecked = false;
    }
}
