using System.Xml.Serialization;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.GuitarGame.SaveData;

/// <summary>The level catalogue: difficulties in catalogue order (index 0 is the demo difficulty).</summary>
[XmlRoot("GameData")]
public class GameDataContainer
{
    public const string RESOURCE_PATH = "XmlData/GameData";

    [XmlArray("DifficultyCollection")]
    [XmlArrayItem("Difficulty")]
    public Difficulty[] difficultyCollection = Array.Empty<Difficulty>();

    /// <summary>The shipped level catalogue, or none (with a logged error) when it cannot be read.</summary>
    public static GameDataContainer? LoadDialogsFromXml() => CatalogueLoader.Load<GameDataContainer>(RESOURCE_PATH);
}
