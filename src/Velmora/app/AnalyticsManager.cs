namespace Velmora.Guitar;

/// <summary>The usage-analytics component: this build reports nothing, so every event is dropped here.</summary>
public static class AnalyticsManager
{
    public static void SendEvent(string eventName) { }

    public static void SendEvent(string eventName, string parameter, string value) { }
}
