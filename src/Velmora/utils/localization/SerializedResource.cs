using System.Xml.Serialization;

namespace Velmora.Utils.Localization;

/// <summary>One localized entry: its id, its kind and its text.</summary>
public class SerializedResource
{
    [XmlAttribute("id")] public string? resourceId;
    [XmlAttribute("type")] public ResourceTypes type;
    [XmlElement("Value")] public string? Value;
}
