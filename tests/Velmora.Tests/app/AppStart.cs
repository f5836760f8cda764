using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.App;

/// <summary>Boots the application from its first scene and lets the start settle.</summary>
internal static class AppStart
{
    /// <summary>Frames enough for the splash, the advertising answers and the first scene.</summary>
    public const int SETTLE_FRAMES = 6;

    /// <param name="keepTutorial">leave the first launch's tutorial on screen (otherwise it is skipped, as it lies over everything)</param>
    public static GameManager Boot(TestHost host, bool keepTutorial = false)
    {
        host.LoadScene(SplashScreenScene.NAME);
        host.Step(SETTLE_FRAMES);
        if (!keepTutorial && TutorialManager.IsActive()) TutorialManager.Instance?.Skip();
        return GameManager.Existing ?? throw new InvalidOperationException("the app manager was not made");
    }

    /// <summary>Puts a GUI manager of the test's own in place of the scene's.</summary>
    public static T ReplaceGui<T>() where T : Velmora.VelmoraGUI.GUISceneManager, new()
    {
        foreach (var gui in Velmora.Platform.Object.FindObjectsOfType<Velmora.VelmoraGUI.GUISceneManager>())
            Velmora.Platform.Object.DestroyImmediate(gui);
        return new GameObject("TestGUI").AddComponent<T>();
    }

    public static string ActiveScene => SceneManager.GetActiveScene().name;

    /// <summary>The stored settings document's entries, in key order (null for a nil entry).</summary>
    public static List<string?> StoredSettings()
    {
        string text = KeyValueStore.GetString(GameManager.SETTINGS_KEY, "");
        var doc = System.Xml.Linq.XDocument.Parse(text);
        System.Xml.Linq.XNamespace xsi = "http://www.w3.org/2001/XMLSchema-instance";
        var values = doc.Root!.Element("values")!;
        var list = new List<string?>();
        foreach (var e in values.Elements("string"))
            list.Add((string?)e.Attribute(xsi + "nil") == "true" ? null : e.Value);
        return list;
    }
}
