using System.Xml.Serialization;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Guitar;

/// <summary>The strumming definitions file: every strumming pattern and riff, in slot order.</summary>
[XmlRoot("StrummingCollection")]
public class StrummingContainer
{
    public const string STRUMMING_DEFS_PATH = "Xml/Strumming/StrummingDefs";

    [XmlArray("StrummingXmlDataArray")]
    [XmlArrayItem("StrummmingXmlData")]
    public StrummingXmlData[]? strummingXmlDataArray;

    /// <summary>The shipped definitions, or nothing (logged) when they are missing or not a strumming collection.</summary>
    public static StrummingContainer? LoadStrummingFromXml()
    {
        try
        {
            return SerializationExtensions.XmlDeserializeFromFile<StrummingContainer>(STRUMMING_DEFS_PATH);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Strumming definitions \"" + STRUMMING_DEFS_PATH + "\" could not be read: " + e.Message);
            return null;
        }
    }
}
