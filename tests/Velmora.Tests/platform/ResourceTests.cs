/*
 * Loads text assets through Resources and checks path refusal, the override folder's precedence
 * over shipped assets, and the size cap. The log is checked as closely as the result, since a
 * missing asset must stay silent while a refused path or file must be reported.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform;

[Collection("Engine")]
public sealed class ResourceTests
{
    [Theory]
    [InlineData("../Settings")]
    [InlineData("Xml/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("Xml/Chord\0Defs")]
    [InlineData("Xml\\ChordDefs")]
    [InlineData("C:/Windows/win.ini")]
    public void Paths_that_leave_the_root_are_refused_and_logged(string path)
    {
        using var host = new TestHost();
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Empty(Resources.LoadAll<TextAsset>(path));
        // The message shows a NUL character as a question mark, so the expected text is changed
        // the same way.
        Assert.True(host.Log.Contains(LogLevel.Error, "Resource path refused: \"" + path.Replace('\0', '?') + "\""));
    }

    [Fact]
    public void The_override_folder_wins_over_the_shipped_assets_and_missing_is_silent()
    {
        using var host = new TestHost();
        string overrides = host.Options.OverrideFolder!;
        Directory.CreateDirectory(Path.Combine(overrides, "Xml"));
        File.WriteAllText(Path.Combine(overrides, "Xml", "Probe.xml"), "<mine/>");
        Assert.Equal("<mine/>", Resources.Load<TextAsset>("Xml/Probe")!.text);
        Assert.Null(Resources.Load<TextAsset>("Xml/NoSuchFile"));
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void A_data_file_over_the_size_cap_is_refused_unread_and_the_shipped_one_is_used()
    {
        using var host = new TestHost();
        string folder = Path.Combine(host.Options.OverrideFolder!, "XmlData");
        Directory.CreateDirectory(folder);
        string huge = Path.Combine(folder, "AchievementsData.xml");
        using (var f = new FileStream(huge, FileMode.Create))
        {
            f.Write("<AchievementsData>"u8);
            // Stretches the file to one byte over the cap without writing 16 MB of content.
            f.SetLength(FolderResourceProvider.MAX_TEXT_BYTES + 1);
        }

        // Counts this thread's allocations around the load. Reading the oversized file would take
        // over 16 MB, so staying under 1,000,000 bytes shows it was turned down by its length
        // before being read.
        long before = GC.GetAllocatedBytesForCurrentThread();
        TextAsset? asset = Resources.Load<TextAsset>("XmlData/AchievementsData");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotNull(asset);
        Assert.Equal(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "XmlData", "AchievementsData.xml")), asset.bytes);
        Assert.True(allocated < 1_000_000, allocated + " bytes allocated");
        Assert.Equal(["Resource \"" + huge + "\" could not be read: the file is larger than 16 MB."], host.Log.Entries.Select(e => e.Message).ToArray());
    }
}

