namespace Velmora.Platform;

/// <summary>How the application is started: folders and switches from the command line or a test.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The shipped assets folder (defaults to "assets" beside the program).</summary>
    public string AssetsFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The user's override folder for real recordings; "overrides" in the data folder by default.</summary>
    public string? OverrideFolder { get; set; }

    /// <summary>The user's data folder (key-value store, logs, caches).</summary>
    public string? DataFolder { get; set; }

    public bool Mute { get; set; }

    /// <summary>The scene to open instead of the normal start.</summary>
    public string? StartScene { get; set; }

    /// <summary>Show the frame-rate display.</summary>
    public bool ShowFps { get; set; }

    /// <summary>Gets the mix as the output hands it on (a recording of the run).</summary>
    public IAudioTap? AudioTap { get; set; }

    /// <summary>
    /// The headless output keeps the whole mix in memory for the caller to read (tests); otherwise each
    /// block is rendered and dropped, so a long run stays flat in memory.
    /// </summary>
    public bool KeepMix { get; set; }
}

/// <summary>Boots the engine on a platform with the resource providers and the stored data in place.</summary>
public static class Runtime
{
    public static RuntimeOptions Options { get; private set; } = new();

    /// <summary>The decoded budget of the player's override clips; tests use a small one.</summary>
    internal static long OverrideDecodedBudget { get; set; } = FolderResourceProvider.OVERRIDE_DECODED_BUDGET_BYTES;

    /// <summary>Called after the providers are in place, before the first scene: the application registers itself here.</summary>
    public static Action<RuntimeOptions>? Configure { get; set; }

    public static Engine Start(IPlatformBackend backend, RuntimeOptions options)
    {
        Options = options;
        Engine engine = Engine.Boot(backend);
        string data = options.DataFolder ?? KeyValueStore.DefaultFolder();
        KeyValueStore.UseFolder(data);
        Templates.ClearBuilt();
        Resources.ClearProviders();
        string overrides = options.OverrideFolder ?? Path.Combine(data, "overrides");
        Resources.AddProvider(new FolderResourceProvider(overrides, followLinks: false, OverrideDecodedBudget));
        Resources.AddProvider(new FolderResourceProvider(options.AssetsFolder));
        Resources.AddProvider(new TemplateResourceProvider());
        Configure?.Invoke(options);
        return engine;
    }
}
