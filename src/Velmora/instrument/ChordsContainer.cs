using System.Xml.Serialization;

namespace Velmora.Guitar;

/// <summary>The chord definitions file: every fingering, in catalogue order.</summary>
[XmlRoot("ChordsCollection")]
public class ChordsContainer
{
    [XmlArray("ChordXmlDataArray")]
    [XmlArrayItem("ChordXmlData")]
    public ChordXmlData[]? chordXmlDataArray;
}
