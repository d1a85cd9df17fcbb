/*
 * Runs the player's flag loading against a local web server and a headless host's storage. A test
 * builds the host with NewHost, points flagHost at its server, then lets RunToEnd step the
 * sequence until it finishes. The outcome is read from three places: the paths the server was
 * asked for, the files in storage and the static PlayerHelper.playerFlag. The settings are static
 * too, so NewHost has to run first and the test's own changes after it.
 */
using System.Collections;
using System.Diagnostics;
using Overtake.Engine;

namespace Overtake.Game.Tests;

public class FlagTests
{
    sealed class Runner : Behaviour { }

    /// <summary>
    /// Frames are stepped against a real clock because the download takes real time, and the short
    /// sleep leaves room for it. The limit of ten seconds lies above the five-second flag timeout,
    /// so a download that times out can still end normally.
    /// </summary>
    static void RunToEnd(HeadlessHost host, IEnumerator routine)
    {
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var seq = runner.StartSequence(routine);
        var clock = Stopwatch.StartNew();
        while (seq.IsRunning && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.False(seq.IsRunning, "the flag sequence did not end in time");
    }

    /// <summary>
    /// Sets the flag, timeout and size limit back to known values. It does not touch flagHost,
    /// which each test using this helper sets afterwards.
    /// </summary>
    static HeadlessHost NewHost(SystemLanguage language)
    {
        PlayerHelper.playerFlag = null;
        PlayerHelper.flagTimeout = TimeSpan.FromSeconds(5);
        PlayerHelper.flagMaxBytes = 16 * 1024;
        return HeadlessHost.ForTests(configure: o => o.Language = language);
    }

    [Theory]
    [InlineData("ok", true)]
    [InlineData("notpng", false)]
    [InlineData("large", false)]
    [InlineData("slow", false)]
    [InlineData("missing", false)]
    public void A_download_is_used_and_cached_only_when_it_is_a_good_png_in_time(string reply, bool kept)
    {
        // Each bad reply breaks one limit by a wide margin: 64 KiB against the 16 KiB allowed, and
        // a delay of 4 seconds against a timeout cut to 400 ms.
        using var server = new LoopbackServer(_ => reply switch
        {
            "ok" => (200, TestPng.Make(64, 48), TimeSpan.Zero),
            "notpng" => (200, "<html>hello</html>"u8.ToArray(), TimeSpan.Zero),
            "large" => (200, new byte[64 * 1024], TimeSpan.Zero),
            "slow" => (200, TestPng.Make(8, 8), TimeSpan.FromSeconds(4)),
            _ => (404, Array.Empty<byte>(), TimeSpan.Zero),
        });
        using var host = NewHost(SystemLanguage.German);
        PlayerHelper.flagHost = server.BaseUrl;
        if (reply == "slow") PlayerHelper.flagTimeout = TimeSpan.FromMilliseconds(400);
        // The count is static and keeps growing, so only the difference from here tells what this
        // download logged.
        int errors = Log.ErrorCount;

        RunToEnd(host, PlayerHelper.DoLoadPlayerFlag("FlagSave"));

        // One request in every case, which also shows that a failed download is not tried again.
        Assert.Equal(new[] { "/DE/flat/64.png" }, server.Paths);
        Assert.Equal(kept, host.Storage.Exists("FlagSave/DE.png"));
        if (kept)
        {
            Assert.Equal(64, PlayerHelper.playerFlag!.Texture.Width);
            Assert.Equal(48, PlayerHelper.playerFlag.Texture.Height);
            Assert.Equal(errors, Log.ErrorCount);
        }
        else
        {
            Assert.Null(PlayerHelper.playerFlag);
            Assert.Equal(errors + 1, Log.ErrorCount);
        }
    }

    [Fact]
    public void A_cached_flag_is_read_without_a_download_and_a_damaged_one_is_dropped()
    {
        using var server = new LoopbackServer(_ => (200, TestPng.Make(64, 64), TimeSpan.Zero));
        using var host = NewHost(SystemLanguage.Hindi);
        PlayerHelper.flagHost = server.BaseUrl;

        // The cached picture is 20 wide and the server's is 64, so the width tells which of the
        // two was used. The file is named US because the language table gives that code for Hindi.
        host.Storage.WriteAllBytes("FlagSave/US.png", TestPng.Make(20, 10));
        RunToEnd(host, PlayerHelper.DoLoadPlayerFlag("FlagSave"));
        Assert.Empty(server.Paths);
        Assert.Equal(20, PlayerHelper.playerFlag!.Texture.Width);

        // Begins like a PNG and then breaks off, so a look at the first bytes alone would not find
        // the damage.
        host.Storage.WriteAllBytes("FlagSave/US.png", new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 });
        RunToEnd(host, PlayerHelper.DoLoadPlayerFlag("FlagSave"));
        Assert.Null(PlayerHelper.playerFlag);
        Assert.False(host.Storage.Exists("FlagSave/US.png"));

        RunToEnd(host, PlayerHelper.DoLoadPlayerFlag("FlagSave"));
        // One request after three runs: the run that dropped the damaged file did not download,
        // and the next one, finding no file, did.
        Assert.Equal(new[] { "/US/flat/64.png" }, server.Paths);
        Assert.True(host.Storage.Exists("FlagSave/US.png"));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("..")]
    [InlineData("a/")]
    [InlineData("É1")]
    [InlineData("USA")]
    [InlineData("")]
    public void A_code_that_is_not_two_ascii_letters_can_steer_neither_path_nor_address(string code)
    {
        using var server = new LoopbackServer(_ => (200, TestPng.Make(4, 4), TimeSpan.Zero));
        using var host = NewHost(SystemLanguage.English);
        PlayerHelper.flagHost = server.BaseUrl;

        // The two helpers answer a bad code differently: SafeCode puts the fallback in its place,
        // while BuildUri returns null. The download ends up with the fallback, so one US file is
        // asked for and stored.
        Assert.Equal(FlagDownload.FallbackCode, FlagDownload.SafeCode(code));
        Assert.Null(FlagDownload.BuildUri(server.BaseUrl, code));
        RunToEnd(host, PlayerHelper.DownloadAndSaveFlag(code, "FlagSave"));

        Assert.Equal(new[] { "/US/flat/64.png" }, server.Paths);
        // Lists the whole folder, so a second file under another name would fail the test.
        Assert.Equal(new[] { "US.png" }, Directory.GetFiles(host.Storage.PathOf("FlagSave")).Select(Path.GetFileName));
    }

    /// <summary>
    /// Plain http passes for the loopback address only. A base path is kept, a host with a query is
    /// refused, and the lower-case "fr" comes out as FR.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("http://flags.example.com", null)]
    [InlineData("ftp://127.0.0.1", null)]
    [InlineData("https://flags.example.com/base/", "https://flags.example.com/base/FR/flat/64.png")]
    [InlineData("https://flags.example.com?x=1", null)]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/FR/flat/64.png")]
    public void Only_https_hosts_and_the_loopback_address_are_asked(string? host, string? expected)
    {
        Assert.Equal(expected, FlagDownload.BuildUri(host, "fr")?.AbsoluteUri);
    }

    [Fact]
    public void Without_a_host_nothing_is_fetched_and_nothing_is_an_error()
    {
        using var host = NewHost(SystemLanguage.French);
        // A null host switches downloading off: the sequence still ends, with no flag and no error
        // logged.
        PlayerHelper.flagHost = null;
        int errors = Log.ErrorCount;
        RunToEnd(host, PlayerHelper.DoLoadPlayerFlag("FlagSave"));
        Assert.Null(PlayerHelper.playerFlag);
        Assert.Equal(errors, Log.ErrorCount);
    }

    [Theory]
    [InlineData(SystemLanguage.Hindi, "US")]
    [InlineData(SystemLanguage.Dutch, "BE")]
    [InlineData(SystemLanguage.Catalan, "ES")]
    [InlineData(SystemLanguage.ChineseTraditional, "CN")]
    public void Country_codes_follow_the_language_table(SystemLanguage language, string code)
    {
        Assert.Equal(code, PlayerHelper.ToCountryCode(language));
    }
}
