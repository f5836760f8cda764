using System.Xml.Serialization;
using Velmora.Utils;

namespace Velmora.GuitarGame.Import;

/// <summary>The part a player chose as the bass, per song (by the file's content hash, so a renamed file keeps it).</summary>
[XmlRoot("MySongChoices")]
public sealed class MySongChoices
{
    public const string KEY = "MySongChoices";

    [XmlElement("Song")]
    public List<MySongChoice> Songs { get; set; } = new();

    public static MySongChoices Load() => SerializationExtensions.LoadFromKeyValueStore<MySongChoices>(KEY) ?? new MySongChoices();

    public string? PartFor(string hash)
    {
        foreach (MySongChoice c in Songs)
            if (c.Hash == hash) return c.Part;
        return null;
    }

    /// <summary>Stores the choice (none goes back to the part the program chooses) and saves the document.</summary>
    public void Set(string hash, string? part)
    {
        Songs.RemoveAll(c => c.Hash == hash);
        if (part is not null) Songs.Add(new MySongChoice { Hash = hash, Part = part });
        this.SaveToKeyValueStoreSoon(KEY);
    }
}

public sealed class MySongChoice
{
    [XmlAttribute("hash")] public string Hash { get; set; } = "";
    [XmlAttribute("part")] public string Part { get; set; } = "";
}
