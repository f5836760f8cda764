namespace Velmora.Utils.Localization;

/// <summary>One localized text with its fallback; resolved on its first read.</summary>
[Serializable]
public class LocalizedString
{
    public string resourceId = "";
    public string defaultString = "";
    [NonSerialized] public string? text;
    [NonSerialized] public bool loaded;

    public LocalizedString() { }

    public LocalizedString(string resourceId, string defaultString)
    {
        this.resourceId = resourceId;
        this.defaultString = defaultString;
    }

    public string ResourceId => resourceId;

    /// <summary>The table's text for the id, or the fallback when there is none. Writing replaces it without marking it loaded.</summary>
    public string Text
    {
        get
        {
            if (!loaded) Load();
            return text ?? defaultString;
        }
        set => text = value;
    }

    public void Load()
    {
        text = LocalizationManager.Instance.GetStringFromResources(resourceId) ?? defaultString;
        loaded = true;
    }

    public override string ToString() => Text;
}
