using System.Xml.Serialization;

namespace Velmora.GuitarGame.SaveData;

/// <summary>The song catalogue.</summary>
[XmlRoot("SongsData")]
public class SongsDataContainer
{
    public const string RESOURCE_PATH = "XmlData/SongsData";

    [XmlArray("SongsDataContainer")]
    [XmlArrayItem("Song")]
    public Song[] Songs = Array.Empty<Song>();

    /// <summary>The shipped song catalogue, or none (with a logged error) when it cannot be read.</summary>
    public static SongsDataContainer? LoadSongsFromXml() => CatalogueLoader.Load<SongsDataContainer>(RESOURCE_PATH);
}
