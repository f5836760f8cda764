/*
 * Tests the localized strings through the LocalizationManager singleton, against either the
 * shipped English file or one that OverrideStrings puts in its place. The manager loads on the
 * first look-up and keeps the result, so each test starts and ends with ResetInstance, and an
 * override has to be written before the first look-up. Failures are checked through the host's log
 * as well as the returned values, because a failed look-up gives null or a fallback and does not
 * throw.
 */
using Velmora.Platform;
using Velmora.Utils.Localization;

namespace Velmora.Tests.Utils.Localization;

[Collection("Engine")]
public class LocalizationManagerTests : IDisposable
{
    readonly TestHost host = new();

    public LocalizationManagerTests() => LocalizationManager.ResetInstance();

    public void Dispose()
    {
        LocalizationManager.ResetInstance();
        host.Dispose();
    }

    /// <summary>
    /// Writes the given XML where the host looks for overriding assets, then unloads cached assets
    /// so that the next load reads this file and not an earlier copy.
    /// </summary>
    void OverrideStrings(string xml)
    {
        // The folder names, including their spelling, have to match the asset path or the shipped
        // strings would be used.
        string dir = Path.Combine(host.Options.OverrideFolder!, "LocalizedResorces", "Strings");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "English.xml"), xml);
        Resources.UnloadUnusedAssets();
    }

    [Fact]
    public void A_look_up_before_any_load_loads_English_first()
    {
        string? text = LocalizationManager.Instance.GetStringFromResources("Chord min");

        Assert.Equal("Your list needs at least one chord.", text);
        Assert.True(host.Log.Contains(LogLevel.Info, "Strings for language: English loaded."));
        Assert.True(LocalizationManager.Instance.ResourcesLoaded);
    }

    [Theory]
    [InlineData("Chord duplicated")]
    [InlineData("Chord max")]
    [InlineData("Chord min")]
    [InlineData("Chord try delete")]
    public void The_shipped_strings_hold_the_chord_messages(string id)
    {
        Assert.False(string.IsNullOrWhiteSpace(LocalizationManager.Instance.GetStringFromResources(id)));
        // A look-up that fails logs an error, so a count of zero also shows that the shipped file
        // loaded without duplicates.
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void An_unknown_id_is_logged_and_the_holder_falls_back()
    {
        // The holder asks the manager for the id and uses its second argument when nothing is
        // found; a text assigned later replaces both.
        var value = new LocalizedString("NoSuchText", "fallback");

        Assert.Equal("fallback", value.Text);
        Assert.True(host.Log.Contains(LogLevel.Error, "String resource not found: \"NoSuchText\" for language:English."));
        value.Text = "replaced";
        Assert.Equal("replaced", value.Text);
    }

    /// <summary>
    /// Strings and sprite paths share one set of ids. "A" occurs three times, so the first text
    /// stays and the other two occurrences, one of them a SpritePath, give two errors.
    /// </summary>
    [Fact]
    public void A_repeated_id_keeps_the_first_text_with_one_error_per_repetition_and_sprite_paths_are_strings_too()
    {
        OverrideStrings("""
            <Root><Resources>
              <SerializedResource id="A" type="String"><Value>first</Value></SerializedResource>
              <SerializedResource id="A" type="String"><Value>second</Value></SerializedResource>
              <SerializedResource id="A" type="SpritePath"><Value>third</Value></SerializedResource>
              <SerializedResource id="Logo" type="SpritePath"><Value>Atlases/Logo</Value></SerializedResource>
            </Resources></Root>
            """);

        Assert.Equal("first", LocalizationManager.Instance.GetStringFromResources("A"));
        Assert.Equal("Atlases/Logo", LocalizationManager.Instance.GetStringFromResources("Logo"));
        Assert.Equal(2, host.Log.Entries.Count(e => e.Message == "Duplicated stringId value in language: English!!!"));
        Assert.Equal(["A", "Logo"], LocalizationManager.Instance.GetStringResourcesIdArray(false));
    }

    /// <summary>
    /// The three inputs are XML that breaks off, a document type declaration and a wrong root
    /// element. A failed load leaves ResourcesLoaded false, so the second look-up loads again,
    /// hence two errors for two calls.
    /// </summary>
    [Theory]
    [InlineData("<Root><Resources><SerializedResource id=\"A\"")]
    [InlineData("<!DOCTYPE Root [<!ENTITY x \"y\">]><Root><Resources /></Root>")]
    [InlineData("<Other />")]
    public void A_broken_strings_resource_is_logged_and_every_look_up_tries_again(string xml)
    {
        OverrideStrings(xml);

        Assert.Null(LocalizationManager.Instance.GetStringFromResources("Chord min"));
        Assert.Null(LocalizationManager.Instance.GetStringFromResources("Chord min"));

        Assert.Equal(2, host.Log.Entries.Count(e => e.Message == "Error in loading localized strings for language English."));
        Assert.False(LocalizationManager.Instance.ResourcesLoaded);
    }

    [Fact]
    public void Setting_the_loaded_language_again_loads_nothing()
    {
        // SetLanguage returns true only when it has loaded something: the first call does, the
        // repeat does not, and the failed change to Polish leaves English current.
        Assert.True(LocalizationManager.Instance.SetLanguage(SystemLanguage.English));
        Assert.False(LocalizationManager.Instance.SetLanguage(SystemLanguage.English));
        Assert.True(host.Log.Contains("New language is the same as old language. Nothing loaded."));
        Assert.False(LocalizationManager.Instance.SetLanguage(SystemLanguage.Polish));
        Assert.Equal(SystemLanguage.English, LocalizationManager.Instance.CurrentResourcesLanguage);
    }

    [Fact]
    public void A_sprite_whose_atlas_is_missing_stays_as_placed_and_an_empty_renderer_asks_nothing()
    {
        var placed = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100f);
        var go = new GameObject("Logo");
        // Kept inactive while the sprite and names are set, so the component does not start with
        // empty fields; activating it below triggers the look-up.
        go.SetActive(false);
        go.AddComponent<SpriteRenderer>().sprite = placed;
        LocalizedSpriteRenderer localized = go.AddComponent<LocalizedSpriteRenderer>();
        localized.atlasName = "Menu";
        localized.spriteName = "Logo";
        go.SetActive(true);
        new GameObject("Blank").AddComponent<LocalizedSpriteRenderer>();

        Assert.Same(placed, go.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Same(placed, localized.CurrentSpriteAssigned);
        // Two localized renderers exist but only one error is logged, which shows that the one
        // without names never asked for an atlas.
        Assert.Equal(1, host.Log.Count(LogLevel.Error));
        Assert.True(host.Log.Contains(LogLevel.Error, "Atlas not found: Menu for language:English."));
    }
}

/// <summary>
/// Covers the text component in the same way, with the manager reset around each test because it
/// would otherwise keep its loaded strings.
/// </summary>
[Collection("Engine")]
public class LocalizedTextTests : IDisposable
{
    readonly TestHost host = new();

    public LocalizedTextTests() => LocalizationManager.ResetInstance();

    public void Dispose()
    {
        LocalizationManager.ResetInstance();
        host.Dispose();
    }

    /// <summary>
    /// An empty id leaves the placed text alone without an error, a known id replaces it, and an
    /// unknown id leaves it and logs one error.
    /// </summary>
    [Theory]
    [InlineData("", "placed", 0)]
    [InlineData("Chord min", "Your list needs at least one chord.", 0)]
    [InlineData("NoSuchText", "placed", 1)]
    public void A_label_shows_its_text_or_keeps_the_one_placed_in_the_scene(string id, string shown, int errors)
    {
        var go = new GameObject("Label");
        go.SetActive(false);
        go.AddComponent<TextRenderer>().text = "placed";
        go.AddComponent<LocalizedText>().resourceId = id;
        go.SetActive(true);

        Assert.Equal(shown, go.GetComponent<TextRenderer>()!.text);
        Assert.Equal(errors, host.Log.Count(LogLevel.Error));
        // An empty id must not even cause the language file to be loaded, so no loading message
        // may appear.
        if (id.Length == 0) Assert.DoesNotContain(host.Log.Entries, e => e.Message.StartsWith("Strings for language", StringComparison.Ordinal));
    }
}
