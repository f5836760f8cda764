using System.Xml.Serialization;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Guitar;

/// <summary>
/// The web addresses the application opens: its store page, the maker's web and social pages and the
/// maker's other applications, read once from the shipped "Xml/AppLinks". A missing or unreadable file is
/// logged and the built-in addresses are used.
/// </summary>
[XmlRoot("AppLinks")]
public class AppLinks
{
    public const string PATH = "Xml/AppLinks";

    public string StorePage = "https://velmora-bass.example/store/velmora-bass";
    public string WebPage = "https://velmora-bass.example/";
    public string SocialPage = "https://social.velmora-bass.example/velmora";

    [XmlArray("Apps"), XmlArrayItem("App")]
    public List<MoreApp> Apps = new();

    /// <summary>One of the maker's other applications, named by the object name of its button.</summary>
    public class MoreApp
    {
        [XmlAttribute("name")] public string name = "";
        public string Title = "";
        public string Text = "";
        public string Link = "";
    }

    static AppLinks? current;
    static Engine? loadedFor;

    /// <summary>The links of this run, read on first use.</summary>
    public static AppLinks Current
    {
        get
        {
            if (current is not null && loadedFor == Engine.Current) return current;
            loadedFor = Engine.Current;
            current = Load();
            return current;
        }
    }

    static AppLinks Load()
    {
        try
        {
            AppLinks? links = SerializationExtensions.XmlDeserializeFromFile<AppLinks>(PATH);
            if (links is not null) return links;
            Log.Error("App links not loaded: \"" + PATH + "\" is empty");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or InvalidDataException or System.Xml.XmlException)
        {
            Log.Error("App links not loaded: " + e.Message);
        }
        return new AppLinks();
    }

    /// <summary>The other application whose button has that object name; none when the list has no such entry.</summary>
    public MoreApp? Find(string buttonName)
    {
        for (int i = 0; i < Apps.Count; i++) if (Apps[i].name == buttonName) return Apps[i];
        return null;
    }

    public static void OpenStorePage() => Open(Current.StorePage);

    public const string CANNOT_OPEN = "No web browser could open the link";

    /// <summary>Opens a link in the browser; when none can, the player is told so in a bubble (and the log says why).</summary>
    public static bool Open(string url)
    {
        if (Application.OpenURL(url)) return true;
        VelmoraGUI.NoticeBubble.Show(CANNOT_OPEN);
        return false;
    }
}
