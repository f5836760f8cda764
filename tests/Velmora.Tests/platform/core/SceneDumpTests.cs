/*
 * Builds small scenes on a TestHost, has SceneDump turn them into JSON and checks what the JSON
 * says about the objects. One test parses the string from ToJson, the other reads back the file
 * that Save wrote. The tests keep no state in fields; they meet only in the static helpers, which
 * find an object by its path and unpack its arrays so that they can be compared whole. Both tests
 * make their host before the first GameObject and step it before the dump.
 */
using System.Text.Json;
using Velmora.Platform;

namespace Velmora.Tests.Platform;

/// <summary>
/// xUnit does not run classes of one collection in parallel. SceneDump is static and is handed no
/// scene, so another engine test running at the same time could put its objects into these dumps.
/// </summary>
[Collection("Engine")]
public sealed class SceneDumpTests
{
    /// <summary>
    /// Returns the first object whose path matches exactly. A missing one throws here with its
    /// path, so the test fails with a readable reason.
    /// </summary>
    static JsonElement ObjectAt(JsonElement dump, string path)
    {
        foreach (JsonElement o in dump.GetProperty("objects").EnumerateArray())
            if (o.GetProperty("path").GetString() == path) return o;
        throw new Xunit.Sdk.XunitException("no object \"" + path + "\" in the dump");
    }

    /// <summary>
    /// Keeps the array's order, so an expected array is compared place by place. A missing property
    /// or an element that is not a number throws and fails the test.
    /// </summary>
    static float[] Numbers(JsonElement o, string name)
    {
        var list = new List<float>();
        foreach (JsonElement e in o.GetProperty(name).EnumerateArray()) list.Add(e.GetSingle());
        return list.ToArray();
    }

    static string[] Strings(JsonElement o, string name)
    {
        var list = new List<string>();
        foreach (JsonElement e in o.GetProperty(name).EnumerateArray()) list.Add(e.GetString()!);
        return list.ToArray();
    }

    [Fact]
    public void The_dump_lists_every_object_with_its_path_flags_box_components_and_text()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        var panel = new GameObject("Panel");
        panel.transform.position = new Vector3(1, 1, 0);
        panel.AddComponent<SpriteRenderer>().size = new Vector2(2, 1);
        var label = new GameObject("Label");
        label.transform.SetParent(panel.transform, false);
        // Local to the panel at (1, 1), so the label's centre in the world is (1, 1.5).
        label.transform.localPosition = new Vector3(0, 0.5f, 0);
        var text = label.AddComponent<TextRenderer>();
        text.text = "<b>Hi</b>";
        text.characterSize = 0.5f;
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(panel.transform, false);
        hidden.AddComponent<BoxCollider2D>().size = new Vector2(1, 3);
        var deep = new GameObject("Deep");
        deep.transform.SetParent(hidden.transform, false);
        // Switches off only Hidden's own flag. Deep keeps its own but turns inactive through its
        // parent, which is the difference the dump has to show.
        hidden.SetActive(false);
        host.Step(3);

        JsonElement dump = JsonDocument.Parse(SceneDump.ToJson(3)).RootElement;

        Assert.Equal(3, dump.GetProperty("frame").GetInt32());
        Assert.Equal([1280f, 720f], Numbers(dump, "screen"));
        var paths = new List<string>();
        // The keyboard's ring is kept across every scene of the app; this test is about the objects it made.
        foreach (JsonElement o in dump.GetProperty("objects").EnumerateArray())
            if (!o.GetProperty("path").GetString()!.StartsWith(Velmora.VelmoraGUI.FocusRing.NAME)) paths.Add(o.GetProperty("path").GetString()!);
        Assert.Equal(["Main Camera", "Panel", "Panel/Label", "Panel/Hidden", "Panel/Hidden/Deep"], paths);

        JsonElement p = ObjectAt(dump, "Panel");
        Assert.True(p.GetProperty("active").GetBoolean());
        Assert.Equal([1f, 1f, 0f], Numbers(p, "position"));
        // The rect below follows from this box: the centre (1, 1) lies at pixel (640 + 72, 360 -
        // 72) = (712, 288), and taking off half of 144 by 72 gives the top left corner (640, 252).
        Assert.Equal([2f, 1f], Numbers(p, "size"));
        // Camera size 5 at the origin: 72 pixels a unit, world (0, 0) at pixel (640, 360), y down.
        Assert.Equal([640f, 252f, 144f, 72f], Numbers(p, "rect"));
        Assert.Equal(["SpriteRenderer"], Strings(p, "components"));
        // An object without text has no such property at all, not an empty one.
        Assert.False(p.TryGetProperty("text", out _));

        JsonElement l = ObjectAt(dump, "Panel/Label");
        // The markup is gone: the dump gives the text as it is seen.
        Assert.Equal("Hi", l.GetProperty("text").GetString());
        Assert.Equal([1f, 1.5f], Numbers(l, "center"));
        // Only the height is checked, against characterSize; the width depends on the letters.
        Assert.Equal(0.5f, Numbers(l, "size")[1], 4);

        JsonElement h = ObjectAt(dump, "Panel/Hidden");
        Assert.Equal((false, false), (h.GetProperty("active").GetBoolean(), h.GetProperty("activeSelf").GetBoolean()));
        Assert.Equal([1f, 3f], Numbers(h, "size"));
        Assert.Equal(["BoxCollider2D"], Strings(h, "components"));
        JsonElement d = ObjectAt(dump, "Panel/Hidden/Deep");
        Assert.Equal((false, true), (d.GetProperty("active").GetBoolean(), d.GetProperty("activeSelf").GetBoolean()));
        // Nothing on this object has an extent, so the property is left out.
        Assert.False(d.TryGetProperty("size", out _));
    }

    [Fact]
    public void Objects_kept_across_loads_say_so_and_a_dump_can_be_saved_to_a_new_folder()
    {
        using var host = new TestHost();
        var kept = new GameObject("Keeper");
        Velmora.Platform.Object.DontDestroyOnLoad(kept);
        host.Step();
        string file = Path.Combine(host.DataFolder, "dumps", "tree.json");

        // Nothing here has made the "dumps" folder, so Save has to create it.
        Assert.True(SceneDump.Save(file, 1));

        JsonElement dump = JsonDocument.Parse(File.ReadAllText(file)).RootElement;
        Assert.Equal("DontDestroyOnLoad", ObjectAt(dump, "Keeper").GetProperty("scene").GetString());
        Assert.True(host.Log.Contains(LogLevel.Info, "Scene dump saved: \"" + file + "\" (frame 1)."));
    }
}
