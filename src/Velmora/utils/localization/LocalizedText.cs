using Velmora.Platform;

namespace Velmora.Utils.Localization;

/// <summary>Fills the object's text label from the localized strings; an unknown id keeps the scene's text.</summary>
public class LocalizedText : LocalizedResource
{
    public string resourceId = "";
    public int inspectorPopUpId;

    TextRenderer? textComponent;

    public TextRenderer? GetText => textComponent ??= GetComponent<TextRenderer>();

    protected override void Awake() => LoadTextFromResources();

    public override void ReloadResources() => LoadTextFromResources();

    void LoadTextFromResources()
    {
        if (string.IsNullOrEmpty(resourceId)) return;
        TextRenderer? label = GetText;
        if (label is null) return;
        string? text = LocalizationManager.Instance.GetStringFromResources(resourceId);
        if (text is not null) label.text = text;
    }
}
