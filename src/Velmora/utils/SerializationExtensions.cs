using System.Xml;
using System.Xml.Serialization;
using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>Stores whole objects as XML text under a key of the key-value store and reads them back.</summary>
public static class SerializationExtensions
{
    /// <summary>Documents larger than this are not read: no stored or shipped document comes near it.</summary>
    public const long MAX_DOCUMENT_CHARACTERS = 8L * 1024 * 1024;

    static readonly Dictionary<Type, XmlSerializer> serializers = new();

    public static XmlSerializer SerializerFor(Type type)
    {
        lock (serializers)
        {
            if (!serializers.TryGetValue(type, out XmlSerializer? s))
            {
                s = new XmlSerializer(type);
                serializers[type] = s;
            }
            return s;
        }
    }

    /// <summary>Serializes as T, stores under the key and flushes; a serializer error reaches the caller.</summary>
    public static void SaveToKeyValueStore<T>(this T obj, string key)
    {
        string text = XmlSerializeToString(obj);
        if (!KeyValueStore.SetString(key, text))
            throw new IOException("Stored document \"" + key + "\" could not be written.");
        KeyValueStore.Save();
    }

    /// <summary>
    /// Serializes as T now and stores under the key; the file is written on a worker, never after a later
    /// write of the key (see <see cref="KeyValueStore.SetStringSoon"/>). A serializer error reaches the caller.
    /// </summary>
    public static void SaveToKeyValueStoreSoon<T>(this T obj, string key) => KeyValueStore.SetStringSoon(key, XmlSerializeToString(obj));

    /// <summary>
    /// The object stored under the key, or a new one; values a reader cannot use are put back in range by
    /// <paramref name="repair"/> (true when it changed something), said in one warning and stored again by <paramref name="save"/>.
    /// </summary>
    public static T LoadRepaired<T>(string key, Func<T, bool> repair, Action<T> save) where T : class, new()
    {
        T? loaded = LoadFromKeyValueStore<T>(key);
        if (loaded is null) return new T();
        if (repair(loaded))
        {
            Log.Warning(key + ": values out of range were repaired");
            save(loaded);
        }
        return loaded;
    }

    /// <summary>
    /// The object stored under the key, or none when the key was never stored (logged as information) or its
    /// text is empty or cannot be read as T (a warning). An unreadable document is kept aside (".bad") so the player's data is never lost.
    /// </summary>
    public static T? LoadFromKeyValueStore<T>(string key) where T : class
    {
        StoredText stored = KeyValueStore.Read(key);
        if (stored.State == StoredState.KeptAside)
        {
            Log.Warning(key + " not loaded: the stored document " + stored.Problem);
            return null;
        }
        if (string.IsNullOrEmpty(stored.Text))
        {
            // Nothing stored yet is how every document starts (a first run, a list never edited): the caller's
            // defaults are the right answer, so it is information. An empty file someone left there is not.
            Log.Write(stored.State == StoredState.Missing ? LogLevel.Info : LogLevel.Warning, key + " not loaded: there is no stored document");
            return null;
        }
        try
        {
            T? value = XmlDeserializeFromString<T>(stored.Text);
            if (value is null) throw new InvalidDataException("the document holds no " + typeof(T).Name);
            return value;
        }
        catch (Exception e)
        {
            string? aside = KeyValueStore.SetAside(key);
            Log.Warning(key + " not loaded: " + Describe(e) + (aside is null ? "" : " (kept aside as " + aside + ")"));
            return null;
        }
    }

    /// <summary>A text writer that declares what the store writes (UTF-8), not the UTF-16 of a string in memory.</summary>
    sealed class Utf8StringWriter() : StringWriter(System.Globalization.CultureInfo.InvariantCulture)
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
    }

    public static string XmlSerializeToString<T>(this T obj)
    {
        using var writer = new Utf8StringWriter();
        SerializerFor(typeof(T)).Serialize(writer, obj);
        return writer.ToString();
    }

    public static T? XmlDeserializeFromString<T>(string text) where T : class
    {
        object? o = XmlDeserializeFromString(text, typeof(T));
        if (o is null) return null;
        return o as T ?? throw new InvalidDataException("the document holds a " + o.GetType().Name + ", not a " + typeof(T).Name);
    }

    /// <summary>Reads with DTDs prohibited and no resolver, so a document cannot reach files or the network.</summary>
    public static object? XmlDeserializeFromString(string text, Type type)
    {
        if (text.Length > MAX_DOCUMENT_CHARACTERS) throw new InvalidDataException("the document is larger than " + MAX_DOCUMENT_CHARACTERS + " characters");
        using var reader = XmlReader.Create(new StringReader(text), SafeReaderSettings());
        return SerializerFor(type).Deserialize(reader);
    }

    /// <summary>Loads a text resource and reads it as T; a missing or non-text resource is an error.</summary>
    public static T? XmlDeserializeFromFile<T>(string path) where T : class
    {
        TextAsset asset = Resources.Load<TextAsset>(path) ?? throw new FileNotFoundException("Resource not found: " + path);
        // Text never takes fewer bytes than characters, so this refuses before anything is decoded.
        if (asset.bytes.Length > MAX_DOCUMENT_CHARACTERS) throw new InvalidDataException("the document is larger than " + MAX_DOCUMENT_CHARACTERS / (1024 * 1024) + " MB");
        return XmlDeserializeFromString<T>(asset.text);
    }

    public static XmlReaderSettings SafeReaderSettings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MAX_DOCUMENT_CHARACTERS,
        MaxCharactersFromEntities = 0,
        IgnoreProcessingInstructions = true,
    };

    static string Describe(Exception e)
    {
        string msg = e.Message;
        for (Exception? inner = e.InnerException; inner is not null; inner = inner.InnerException) msg += " " + inner.Message;
        return msg;
    }
}
