namespace Velmora.Utils;

/// <summary>Shared interface constants and the text form of flags.</summary>
public static class UIConstants
{
    public const float BANNER_MARGIN = 0.2f;
    public const float GUITAR_MARGIN_WITHOUT_BANNER = 1.0f;

    /// <summary>"true" or "false": the form in which the settings keep their flags.</summary>
    public static string Bool(bool value) => value ? "true" : "false";
}
