using System.Xml.Serialization;
using Velmora.Platform;

namespace Velmora.Utils.Localization;

/// <summary>The strings resource of one language.</summary>
[XmlRoot("Root")]
public class ResourcesCollection
{
    [XmlArray("Resources")]
    [XmlArrayItem("SerializedResource")]
    public SerializedResource[]? serializedResources;

    /// <summary>Reads the language's strings resource; a missing or unreadable resource is an error.</summary>
    public static ResourcesCollection LoadStringsFromXml(SystemLanguage language) =>
        SerializationExtensions.XmlDeserializeFromFile<ResourcesCollection>(LocalizationManager.stringsPath + language)
        ?? throw new InvalidDataException("the strings resource holds nothing");
}
