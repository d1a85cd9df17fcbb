using System.Text;

namespace Overtake.Engine.Tests.Platform;

/// <summary>Background whole-file writes: the latest bytes win, reads wait for them, shutdown lands them, failures leave the old file.</summary>
public class WriteBehindTests
{
    static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    // Big enough that the writer is still busy with one write while the next ones are asked for.
    static byte[] Big(int tag, int size = 256 * 1024)
    {
        var bytes = new byte[size];
        bytes.AsSpan().Fill((byte)('a' + tag % 26));
        return bytes;
    }

    [Fact]
    public void Rapid_writes_keep_the_latest_and_every_read_sees_the_last_write()
    {
        using var host = HeadlessHost.ForTests();
        var storage = host.Storage;
        for (int i = 0; i < 40; i++)
        {
            // Lengths go up and down, so a reused buffer longer than the data must not leak old bytes.
            var bytes = Big(i, i % 2 == 0 ? 300_000 : 1000 + i);
            storage.WriteBehind("save.gd", bytes);
            if (i % 5 == 0) Assert.Equal(bytes, storage.ReadAllBytes("save.gd"));
        }
        storage.WriteBehind("save.gd", Text("last"));
        Assert.True(storage.Exists("save.gd"));
        Assert.Equal("last", storage.ReadAllText("save.gd"));
        using (var s = storage.OpenRead("save.gd")) Assert.Equal(4, s.Length);
        // A delete after a queued write is not undone by it.
        storage.WriteBehind("save.gd", Big(1));
        storage.Delete("save.gd");
        storage.Flush();
        Assert.False(File.Exists(Path.Combine(storage.DataPath, "save.gd")));
        Assert.Empty(Directory.GetFiles(storage.DataPath, "*.tmp"));
    }

    [Fact]
    public void Shutting_the_host_down_lands_pending_writes_and_later_ones_are_written_at_once()
    {
        var host = HeadlessHost.ForTests();
        var path = Path.Combine(host.Storage.DataPath, "save.gd");
        for (int i = 0; i < 5; i++) host.Storage.WriteBehind("save.gd", Big(i, 2 * 1024 * 1024));
        host.Storage.WriteBehind("other.gd", Text("other"));
        var last = Big(7, 2 * 1024 * 1024);
        host.Storage.WriteBehind("save.gd", last);
        host.Dispose();
        Assert.Equal(last, File.ReadAllBytes(path));
        Assert.Equal("other", File.ReadAllText(Path.Combine(host.Storage.DataPath, "other.gd")));
        host.Storage.WriteBehind("save.gd", Text("after"));
        Assert.Equal("after", File.ReadAllText(path));
    }

    [Fact]
    public void A_failed_write_reports_its_error_keeps_the_old_file_and_the_next_write_goes_through()
    {
        using var host = HeadlessHost.ForTests();
        var storage = host.Storage;
        var path = Path.Combine(storage.DataPath, "save.gd");
        storage.WriteBehind("save.gd", Text("old"));
        storage.Flush();
        // A folder where the temporary file goes makes the write fail before the old file is touched.
        Directory.CreateDirectory(path + ".tmp");
        var reports = new List<(object? State, Exception? Error, int Thread)>();
        void Written(object? state, Exception? error)
        {
            lock (reports) reports.Add((state, error, Environment.CurrentManagedThreadId));
        }
        storage.WriteBehind("save.gd", Text("new"), "first", Written);
        Assert.Equal("old", storage.ReadAllText("save.gd"));
        Directory.Delete(path + ".tmp");
        storage.WriteBehind("save.gd", Text("newer"), "second", Written);
        Assert.Equal("newer", storage.ReadAllText("save.gd"));
        Assert.Collection(reports,
            r => { Assert.Equal("first", r.State); Assert.NotNull(r.Error); },
            r => { Assert.Equal("second", r.State); Assert.Null(r.Error); });
        Assert.All(reports, r => Assert.NotEqual(Environment.CurrentManagedThreadId, r.Thread));
        Assert.Throws<ArgumentException>(() => storage.WriteBehind("../outside.gd", Text("x")));
    }
}
