using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velmora.Tests;

public sealed class ClassWideStateTests
{
    /// <summary>
    /// Class-wide fields that are meant to outlive a boot: what they hold is the same for every run of the process
    /// (caches keyed by what made them, values measured once of the machine), or they are written once at start.
    /// </summary>
    static readonly HashSet<string> LivesForTheProcess = new(StringComparer.Ordinal)
    {
        // Pictures and tones made on first use from constants: the same in every boot.
        "Velmora.Guitar.SoloModeArt.dot", "Velmora.Guitar.SoloModeArt.headWood", "Velmora.Guitar.SoloModeArt.knob",
        "Velmora.Guitar.SoloModeArt.metal", "Velmora.Guitar.SoloModeArt.stripes", "Velmora.Guitar.SoloModeArt.wood",
        "Velmora.GuitarGame.Game.GameArt.glow", "Velmora.GuitarGame.Game.GameArt.grille", "Velmora.GuitarGame.Game.GameArt.lane",
        "Velmora.GuitarGame.Game.GameArt.ring", "Velmora.GuitarGame.Game.GameArt.shadow", "Velmora.GuitarGame.Game.GameArt.stage",
        "Velmora.GuitarGame.Game.GameArt.stripes", "Velmora.GuitarGame.Game.GameArt.tail", "Velmora.GuitarGame.Game.GameArt.tolex",
        "Velmora.GuitarGame.Game.GameTones.badge", "Velmora.GuitarGame.Game.GameTones.countIn", "Velmora.GuitarGame.Game.GameTones.riff",
        "Velmora.GuitarGame.Game.GameTones.slide", "Velmora.GuitarGame.Game.GameTones.strike",
        "Velmora.Metronome.MetronomeArt.arrowDown", "Velmora.Metronome.MetronomeArt.arrowUp", "Velmora.Metronome.MetronomeArt.cross",
        "Velmora.Metronome.MetronomeArt.disc", "Velmora.Metronome.MetronomeArt.glow", "Velmora.Metronome.MetronomeArt.icon",
        "Velmora.Metronome.MetronomeArt.minus", "Velmora.Metronome.MetronomeArt.pendulum", "Velmora.Metronome.MetronomeArt.play",
        "Velmora.Metronome.MetronomeArt.plus", "Velmora.Metronome.MetronomeArt.stop",
        // The disk caches: old versions pruned and a failed write reported once per process; the folder set at every boot.
        "Velmora.Content.ArtCache.prunedRoot", "Velmora.Content.ArtCache.writeFailureLogged",
        "Velmora.Content.ClipCache.prunedRoot", "Velmora.Content.ClipCache.writeFailureLogged",
        "Velmora.Content.GeneratedContent.cacheDirectory",
        // Values of the code that tests or the command line set before a boot.
        "Velmora.GuitarGame.UI.BadgeView.deactiveColor", "Velmora.GuitarGame.Game.PowerUpIcon.initScale",
        "Velmora.VelmoraGUI.ScreenDpi.FallbackScreenDPI", "Velmora.Recording.TakeRecorder.RingSeconds",
        "Velmora.GuitarGame.Game.GameAutoPlayer.Enabled",
    };

    /// <summary>
    /// Per-run state that a boot does not reset yet: each instance is replaced when its scene builds it again, each
    /// event is left with the listeners that unsubscribe on disable. Each one taken off this list gets its reset in
    /// <c>ClassWideState</c>; nothing joins it.
    /// </summary>
    static readonly HashSet<string> NotResetYet = new(StringComparer.Ordinal)
    {
        "Velmora.Audio.AudioManager.instance", "Velmora.AudioCenter.instance", "Velmora.Guitar.GameManager.instance",
        "Velmora.Guitar.SettingsPanel.instance", "Velmora.Guitar.LoadingScreenController.current", "Velmora.Guitar.SinglePopUp`1.current",
        "Velmora.Guitar.AppLinks.current", "Velmora.Guitar.AppLinks.loadedFor", "Velmora.Guitar.FretNameInfo.container",
        "Velmora.Utils.ObjectPool._instance", "Velmora.GuitarGame.UI.GameOptionsScreen.open",
        "Velmora.VelmoraGUI.UIEscapeAction.OnEscape", "Velmora.VelmoraGUI.UIEscapeAction.raisedEngine", "Velmora.VelmoraGUI.UIEscapeAction.raisedFrame",
        "Velmora.Guitar.AdsManager.IsInitialized", "Velmora.Guitar.AdsManager.OnBannerLoaded",
        "Velmora.Guitar.RiffModel.OnIsBackMusicChange", "Velmora.Guitar.RiffModel.OnIsSyncChange",
        "Velmora.Guitar.UIBackgroundMusicButton.OnClicked", "Velmora.Guitar.UIChordButton.OnClicked", "Velmora.Guitar.UIRiffButton.OnClicked",
        "Velmora.Guitar.UISyncButton.OnClicked", "Velmora.VelmoraGUI.UIBaseButton.ButtonClicked", "Velmora.VelmoraGUI.GUISceneManager.OnAutorotationChange",
        "Velmora.GuitarGame.Game.GameViewLayout.halfHeight", "Velmora.GuitarGame.Game.GameViewLayout.halfWidth",
        "Velmora.GuitarGame.Game.StringController.isFXOn", "Velmora.Utils.IndependentTime.deltaTime",
    };

    /// <summary>Every class-wide field of the system that can change after its class is loaded, as "Type.field".</summary>
    static IEnumerable<(Type Owner, string Name)> MutableStaticFields()
    {
        foreach (Type type in typeof(VelmoraApp).Assembly.GetTypes())
        {
            // Lambdas' caches and state machines are the compiler's, not state of the program.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<')) continue;
            foreach (FieldInfo field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.IsInitOnly) continue;
                string name = field.Name;
                // An auto-property's field is the property's state.
                if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal)) name = name[1..name.IndexOf('>')];
                else if (name.Contains('<')) continue;
                yield return (type, (type.FullName ?? type.Name).Replace('+', '.') + "." + name);
            }
        }
    }

    static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    [Fact]
    public void Every_class_wide_mutable_field_is_reset_at_boot_or_named_as_living_for_the_process()
    {
        var reset = new HashSet<Type>(ClassWideState.Resets.SelectMany(r => r.Owners));
        List<string> missing = MutableStaticFields()
            .Where(f => !reset.Contains(f.Owner) && !reset.Contains(Outermost(f.Owner)) && !LivesForTheProcess.Contains(f.Name) && !NotResetYet.Contains(f.Name))
            .Select(f => f.Name).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "not reset at boot (add its reset to ClassWideState, or name it here as living for the process):\n" + string.Join("\n", missing));
    }

    [Fact]
    public void The_lists_name_only_fields_that_exist()
    {
        var fields = new HashSet<string>(MutableStaticFields().Select(f => f.Name), StringComparer.Ordinal);
        string[] stale = LivesForTheProcess.Concat(NotResetYet).Where(f => !fields.Contains(f)).ToArray();
        Assert.True(stale.Length == 0, "named but not a class-wide mutable field: " + string.Join(", ", stale));
    }
}
