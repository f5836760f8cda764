using System.Text;
using Velmora.Platform;

namespace Velmora.Tests.Platform;

[Collection("Engine")]
public sealed class KeyValueStoreTests
{
    /// <summary>A file stream that dies after some bytes, as a process killed in the middle of a write.</summary>
    sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        int written;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            int room = Math.Max(0, failAfter - written);
            inner.Write(buffer, offset, Math.Min(room, count));
            written += Math.Min(room, count);
            if (count > room) throw new IOException("disk gone");
        }

        protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
    }

    [Fact]
    public void Deleting_everything_removes_the_stored_documents_and_nothing_else_of_the_data_folder()
    {
        using var host = new TestHost();
        string players = Path.Combine(KeyValueStore.Folder, "notes.txt");
        File.WriteAllText(players, "my own file");
        KeyValueStore.SetString("Settings", "<Settings />");
        KeyValueStore.SetString("SaveGame", "<SaveGame />");

        KeyValueStore.DeleteAll();

        Assert.False(KeyValueStore.HasKey("Settings"));
        Assert.False(KeyValueStore.HasKey("SaveGame"));
        Assert.Equal("my own file", File.ReadAllText(players));
    }

    [Fact]
    public void A_write_that_dies_half_way_leaves_the_old_document_whole()
    {
        using var host = new TestHost();
        string old = "<Settings><MasterVolume>0.5</MasterVolume></Settings>";
        Assert.True(KeyValueStore.SetString("Settings", old));
        KeyValueStore.OpenWrite = path => new FailingStream(new FileStream(path, FileMode.Create), 10);

        Assert.False(KeyValueStore.SetString("Settings", "<Settings><MasterVolume>1</MasterVolume></Settings>"));
        Assert.True(host.Log.Contains(LogLevel.Error, "Stored document \"Settings\" could not be written: disk gone"));
        Assert.Equal(old, File.ReadAllText(KeyValueStore.FileFor("Settings")));
        Assert.Empty(Directory.GetFiles(host.DataFolder, "*.tmp"));

        // A fresh start reads the file, not a cache.
        KeyValueStore.UseFolder(host.DataFolder);
        Assert.Equal(old, KeyValueStore.GetString("Settings"));
    }

    [Fact]
    public void An_unreadable_file_is_logged_and_set_aside()
    {
        using var host = new TestHost();
        Directory.CreateDirectory(KeyValueStore.StoreFolder);
        File.WriteAllBytes(KeyValueStore.FileFor("SaveGame"), [0xC3, 0x28, 0xFF]);
        Assert.Equal("none", KeyValueStore.GetString("SaveGame", "none"));
        Assert.True(host.Log.ContainsPart("Stored document \"SaveGame\" could not be read"));
        Assert.False(KeyValueStore.HasKey("SaveGame"));
        Assert.True(File.Exists(KeyValueStore.FileFor("SaveGame") + ".bad"));
    }

    [Fact]
    public void The_data_folder_override_holds_one_file_per_key()
    {
        string folder = Path.Combine(Path.GetTempPath(), "velmora-kv-" + Guid.NewGuid().ToString("N"));
        using (var host = new TestHost(dataFolder: folder))
        {
            KeyValueStore.SetInt("LaunchCount", 3);
            KeyValueStore.SetString("../escape", "x");
            Assert.Equal(3, KeyValueStore.GetInt("LaunchCount"));
            string store = Path.Combine(folder, "store");
            Assert.True(File.Exists(Path.Combine(store, "LaunchCount.txt")));
            Assert.All(Directory.GetFiles(store), f => Assert.Equal(Path.GetFullPath(store), Path.GetDirectoryName(f)));
            KeyValueStore.DeleteAll();
            Assert.False(KeyValueStore.HasKey("LaunchCount"));
        }
        Assert.False(Directory.Exists(folder));
    }
}
