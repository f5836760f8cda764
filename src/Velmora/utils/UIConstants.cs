namespace Velmora.Utils;

/// <summary>Shared interface constants and the text form of flags.</summary>
public static class UIConstants
{
    /// <summary>Factor of a list's fling speed.</summary>
    public const float ListMoveSpeed = 2.0f;
    /// <summary>Finger travel (world units) before a touch on a list counts as a drag.</summary>
    public const float ListSensitivity = 0.2f;
    /// <summary>Slowest fling that moves a list.</summary>
    public const float ListMoveSensitivity = 3.0f;
    /// <summary>Seconds between refreshes of a list's row edges.</summary>
    public const float RowPositionCheckTimeCorountine = 0.1f;
    /// <summary>Smoothing time (seconds) of a list's spring-back.</summary>
    public const float BounceListTime = 0.1f;
    public const float SlowdownMultiplier = 0.1f;
    public const float SecondSlowdownMultiplier = 0.5f;
    /// <summary>Fling friction per frame inside the bounds.</summary>
    public const float SpeedSlowdownListMultiplier = 0.96f;
    /// <summary>Fling distance per frame per unit of speed.</summary>
    public const float DistanceMoveMultiplier = 0.01f;

    public const float BANNER_MARGIN = 0.2f;
    public const float GUITAR_MARGIN_WITHOUT_BANNER = 1.0f;

    /// <summary>"true" or "false": the form in which the settings keep their flags.</summary>
    public static string Bool(bool value) => value ? "true" : "false";
}
