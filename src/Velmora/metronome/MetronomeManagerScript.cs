using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Metronome;

/// <summary>Keeps the metronome's stored settings for the whole run; made on first use from its template.</summary>
public class MetronomeManagerScript : Component
{
    public const string TEMPLATE_PATH = "Metronome/MetronomeManager";
    public const string STORE_KEY = "MetronomeSettings";

    static MetronomeManagerScript? instance;

    public MetronomeSettings settings = new();

    public static MetronomeManagerScript? Instance
    {
        get
        {
            if (IsAlive(instance)) return instance;
            instance = null;
            GameObject? template = Resources.Load<GameObject>(TEMPLATE_PATH);
            if (template is null)
            {
                Log.Error("Metronome settings not loaded: the resource \"" + TEMPLATE_PATH + "\" was not found");
                return null;
            }
            Instantiate(template);
            return IsAlive(instance) ? instance : null;
        }
    }

    public static GameObject BuildTemplate()
    {
        var go = new GameObject("MetronomeManager");
        go.AddComponent<MetronomeManagerScript>();
        return go;
    }

    protected override void Awake()
    {
        if (IsAlive(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        LoadSettings();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The stored settings, or defaults when there are none or they cannot be read (kept aside then).</summary>
    public void LoadSettings()
    {
        MetronomeSettings? loaded = SerializationExtensions.LoadFromKeyValueStore<MetronomeSettings>(STORE_KEY);
        if (loaded is null)
        {
            settings = new MetronomeSettings();
            ResetSettings();
            return;
        }
        settings = loaded;
        if (settings.Repair()) SaveSettings();
    }

    public void SaveSettings()
    {
        try
        {
            settings.SaveToKeyValueStore(STORE_KEY);
        }
        catch (IOException)
        {
            // The store has logged the failed write; the previous document is still there, whole.
        }
    }

    public void ResetSettings() => settings.ResetSettings();

    public int UpdateTempo() => settings.MetronomeTempo;

    /// <summary>Forgets the instance of an engine that has stopped; for tests that boot many times.</summary>
    internal static void ResetStatics() => instance = null;
}
