using System.Xml.Serialization;

namespace Velmora.GuitarGame.SaveData;

/// <summary>The achievements catalogue.</summary>
[XmlRoot("AchievementsData")]
public class AchievementsDataContainer
{
    public const string RESOURCE_PATH = "XmlData/AchievementsData";

    [XmlArray("AchievementsDataContainer")]
    [XmlArrayItem("Achievement")]
    public Achievement[] Achievements = Array.Empty<Achievement>();

    /// <summary>The shipped catalogue, or none (with a logged error) when it cannot be read.</summary>
    public static AchievementsDataContainer? LoadFromXml()
    {
        AchievementsDataContainer? data = CatalogueLoader.Load<AchievementsDataContainer>(RESOURCE_PATH);
        if (data is not null) data.Achievements = data.Achievements is null ? Array.Empty<Achievement>() : Array.FindAll(data.Achievements, a => a is not null);
        return data;
    }
}
