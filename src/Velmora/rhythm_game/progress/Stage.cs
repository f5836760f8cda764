using System.Xml.Serialization;

namespace Velmora.GuitarGame.SaveData;

/// <summary>A group of levels played in order within a difficulty.</summary>
public class Stage
{
    [XmlAttribute] public int id;
    [XmlAttribute] public string? name;
    public bool IsUnlock;
    public bool IsPresentUnlocking;

    [XmlElement("Level")]
    public List<Level> Levels { get; set; } = new();
}
