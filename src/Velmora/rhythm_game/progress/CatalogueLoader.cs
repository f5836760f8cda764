/*
 * Deserializes a catalogue resource into the requested type; a null result and an exception both
 * end in a logged error and a null return, so callers must check for null.
 */
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.GuitarGame.SaveData;

/// <summary>Reads a shipped XML catalogue; a missing or broken file is logged, never thrown.</summary>
internal static class CatalogueLoader
{
    public static T? Load<T>(string resourcePath) where T : class
    {
        try
        {
            T? value = SerializationExtensions.XmlDeserializeFromFile<T>(resourcePath);
            if (value is null) Log.Error("Catalogue \"" + resourcePath + "\" could not be read: it holds no " + typeof(T).Name);
            return value;
        }
        catch (Exception e)
        {
            string message = e.Message;
            // XmlSerializer's outer exception usually gives only a position in the document, with
            // the cause in InnerException, so the chain is joined into one message.
            for (Exception? inner = e.InnerException; inner is not null; inner = inner.InnerException) message += " " + inner.Message;
            Log.Error("Catalogue \"" + resourcePath + "\" could not be read: " + message);
            return null;
        }
    }
}
