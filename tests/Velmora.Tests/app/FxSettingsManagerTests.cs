/*
 * Checks the effects level: how it cycles, how it is read from stored text, how it follows the
 * SpecialEffects setting and how it switches effect objects on and off. The manager and the
 * current Settings are static, so the constructor and Dispose both clear them around each test.
 * Tests call Init after the settings object is in place, then change the level or the setting and
 * read the result.
 */
using Velmora.Guitar;
using Velmora.Platform;
using static Velmora.Guitar.FxSettingsManager;

namespace Velmora.Tests.App;

[Collection("Engine")]
public class FxSettingsManagerTests : IDisposable
{
    readonly TestHost host = new();
    readonly Settings settings = new();

    public FxSettingsManagerTests()
    {
        Settings.ClearSettingsChangeListeners();
        FxSettingsManager.Reset();
        Settings.Instance = settings;
    }

    public void Dispose()
    {
        FxSettingsManager.Reset();
        Settings.ClearSettingsChangeListeners();
        Settings.Instance = null;
        host.Dispose();
    }

    [Fact]
    public void The_level_cycles_through_all_four_and_each_one_lasts_through_its_own_write()
    {
        FxSettingsManager.Init();
        Assert.Equal(FxLevels.AllOn, FxLevel);
        var seen = new List<string>();
        // Starting from AllOn, four changes give Off, GuitarOn, GuiOn and AllOn again, so the last
        // one proves the wrap.
        for (int i = 0; i < 4; i++)
        {
            ChangeLevel();
            seen.Add(GetFxLevelString());
        }
        Assert.Equal(["Off", "Strings", "Screen", "All"], seen);
        Assert.Equal("true", settings.GetStringValue(Settings.SettingsValuesNames.SpecialEffects));
    }

    [Theory]
    [InlineData(true, FxLevels.AllOn)]
    [InlineData(false, FxLevels.Off)]
    public void The_special_effects_tick_box_sets_all_on_or_off(bool on, FxLevels expected)
    {
        FxSettingsManager.Init();
        // The level is not touched directly; it has to follow from the change to the setting.
        settings.SetValue(Settings.SettingsValuesNames.SpecialEffects, on);
        Assert.Equal(expected, FxLevel);
    }

    /// <summary>
    /// Numbers outside the known levels, such as 7, and a null text both fall back to Off.
    /// </summary>
    [Theory]
    [InlineData("true", FxLevels.AllOn)]
    [InlineData("false", FxLevels.Off)]
    [InlineData("2", FxLevels.GuitarOn)]
    [InlineData("3", FxLevels.GuiOn)]
    [InlineData("7", FxLevels.Off)]
    [InlineData(null, FxLevels.Off)]
    public void A_stored_text_gives_its_level(string? text, FxLevels expected) => Assert.Equal(expected, LevelFromText(text));

    [Theory]
    [InlineData(FxTypes.Guitar, new[] { true, false, true, false })]
    [InlineData(FxTypes.Gui, new[] { true, false, false, true })]
    public void Effect_objects_follow_the_level(FxTypes type, bool[] shown)
    {
        FxSettingsManager.Init();
        var go = new GameObject("Sparks");
        go.AddComponent<FxManager>().fxType = type;
        // The state at AllOn comes first, then those after Off, GuitarOn and GuiOn, which is the
        // order of the expected arrays.
        var states = new List<bool> { go.activeSelf };
        for (int i = 0; i < 3; i++)
        {
            ChangeLevel();
            states.Add(go.activeSelf);
        }
        Assert.Equal(shown, states);
    }
}
