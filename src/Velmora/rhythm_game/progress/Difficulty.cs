using System.Xml.Serialization;
using Velmora.GuitarGame.Game;

namespace Velmora.GuitarGame.SaveData;

/// <summary>A difficulty of the catalogue: the note travel time, the bonus streak length and its stages.</summary>
public class Difficulty
{
    [XmlAttribute("name")] public GameModel.DifficultyLevels difficultyLevel;
    [XmlAttribute] public float fallingTimeDots;
    [XmlAttribute] public int bonusStreak;

    [XmlElement("Stage")]
    public List<Stage> Stages { get; set; } = new();
}
