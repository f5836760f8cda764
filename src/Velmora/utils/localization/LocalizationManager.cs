/*
 * Serves texts and sprites for one current language. Strings come from that language's XML
 * resource and are held in a dictionary that the first lookup fills; SetLanguage and LoadResources
 * read another language into a new one. Sprites are not kept here: each request builds a folder
 * path from the current language and searches the atlas it loads. Components and LocalizedString
 * reach the shared state through Instance, and what they already show or hold changes only when
 * they load again.
 */
using Velmora.Platform;

namespace Velmora.Utils.Localization;

/// <summary>Texts by id from the strings resource of one language (English unless told otherwise).</summary>
public class LocalizationManager
{
    public static string stringsPath = "LocalizedResorces/Strings/";
    public static string spritesPath = "LocalizedResorces/Atlases/";

    static LocalizationManager? instance;

    SystemLanguage currentResourcesLanguage = SystemLanguage.English;
    Dictionary<string, string> localizedResourcesDictionary = new(StringComparer.Ordinal);
    bool resourcesLoaded;
    string? tmpString;

    public static LocalizationManager Instance => instance ??= new LocalizationManager();

    public SystemLanguage CurrentResourcesLanguage => currentResourcesLanguage;
    public bool ResourcesLoaded => resourcesLoaded;

    /// <summary>The text for the id in the current language, or null (logged) when there is none.</summary>
    public string? GetStringFromResources(string? resourceId)
    {
        // Loading waits for the first lookup. The flag is set only by a load that succeeds, so
        // until one does, each lookup tries again.
        if (!resourcesLoaded) LoadResources(currentResourcesLanguage);
        // The null test must come first, because TryGetValue throws on a null key; a null id is
        // logged as not found instead.
        if (resourceId is not null && localizedResourcesDictionary.TryGetValue(resourceId, out tmpString)) return tmpString;
        tmpString = null;
        Log.Error("String resource not found: \"" + resourceId + "\" for language:" + currentResourcesLanguage + ".");
        return null;
    }

    public string? GetStringFromResources(LocalizedString localizedString) => GetStringFromResources(localizedString.ResourceId);

    /// <summary>
    /// With reload true the resource is read again even if a table is present. The ids are copied
    /// into a new array, so a caller may change it without touching the table.
    /// </summary>
    public string[] GetStringResourcesIdArray(bool reload)
    {
        if (reload || !resourcesLoaded) LoadResources(currentResourcesLanguage);
        var ids = new string[localizedResourcesDictionary.Count];
        localizedResourcesDictionary.Keys.CopyTo(ids, 0);
        return ids;
    }

    /// <summary>The sprite of the component's atlas in the current language, or null (logged).</summary>
    public Sprite? GetSpriteFromResources(LocalizedSpriteRenderer renderer) => GetSpriteFromResources(renderer.atlasName, renderer.spriteName);

    public Sprite? GetSpriteFromResources(string atlasName, string spriteName)
    {
        // With atlasName "Menu" and English this gives "LocalizedResorces/Atlases/English/Menu".
        string folder = spritesPath + currentResourcesLanguage + "/" + atlasName;
        Sprite[] sprites = Resources.LoadAll<Sprite>(folder);
        if (sprites.Length == 0)
        {
            Log.Error("Atlas not found: " + atlasName + " for language:" + currentResourcesLanguage + ".");
            return null;
        }
        // Names are compared exactly, and the first match wins when two sprites share a name.
        for (int i = 0; i < sprites.Length; i++)
            if (sprites[i].name == spriteName) return sprites[i];
        Log.Error("Sprite resource not found: " + spriteName + " for language:" + currentResourcesLanguage + ".");
        return null;
    }

    public bool SetLanguage(SystemLanguage language)
    {
        // The loaded flag matters here: the language starts as English before anything is read, so
        // a first request for English must still load.
        if (resourcesLoaded && language == currentResourcesLanguage)
        {
            Log.Warning("New language is the same as old language. Nothing loaded.");
            return false;
        }
        return LoadResources(language);
    }

    public bool LoadNewResources(SystemLanguage language) => LoadResources(language);

    public bool LoadResources(SystemLanguage language)
    {
        localizedResourcesDictionary = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            ResourcesCollection collection = ResourcesCollection.LoadStringsFromXml(language);
            // A document without the array counts as an empty table, and the load still succeeds.
            SerializedResource[] entries = collection.serializedResources ?? [];
            for (int i = 0; i < entries.Length; i++)
            {
                SerializedResource entry = entries[i];
                if (entry is null || entry.resourceId is null) continue;
                // The first entry with an id wins. Without this check Add would throw on the
                // second one, and the catch below would end the whole load.
                if (localizedResourcesDictionary.ContainsKey(entry.resourceId))
                {
                    Log.Error("Duplicated stringId value in language: " + language + "!!!");
                    continue;
                }
                localizedResourcesDictionary.Add(entry.resourceId, entry.Value ?? "");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Error in loading localized strings for language " + language + ".");
            return false;
        }
        Log.Info("Strings for language: " + language + " loaded.");
        resourcesLoaded = true;
        currentResourcesLanguage = language;
        return true;
    }

    /// <summary>Forgets the manager so the next use starts afresh; for tests.</summary>
    internal static void ResetInstance() => instance = null;
}
