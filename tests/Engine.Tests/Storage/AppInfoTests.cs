/*
 * Checks where AppInfo places the data and cache folders and which links it lets through to a URL
 * opener. Environment variables come from a lookup function passed to AppInfo, so the tests leave
 * the process environment alone. A RecordingUrlOpener keeps what reaches it, which shows both what
 * was passed on and that refused links went no further. Refused links are also given to
 * XdgUrlOpener, which must turn them down by itself.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests.Storage;

public sealed class AppInfoTests
{
    /// <summary>
    /// XDG_DATA_HOME and XDG_CACHE_HOME, then the expected data and cache folders. Unset, empty and
    /// relative values all fall back to folders under HOME.
    /// </summary>
    public static TheoryData<string?, string?, string, string> Folders => new()
    {
        { "/x/data", "/x/cache", "/x/data/puzzler", "/x/cache/puzzler" },
        { null, null, "/home/p/.local/share/puzzler", "/home/p/.cache/puzzler" },
        { "", "", "/home/p/.local/share/puzzler", "/home/p/.cache/puzzler" },
        // Relative XDG values are to be ignored.
        { "rel/data", "rel/cache", "/home/p/.local/share/puzzler", "/home/p/.cache/puzzler" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void FoldersFollowTheXdgVariablesAndFallBackToHome(string? dataHome, string? cacheHome, string data, string cache)
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = dataHome, ["XDG_CACHE_HOME"] = cacheHome };
        var identity = new GameIdentity { Name = "puzzler", PackageId = "org.example.puzzler" };
        // The lookup gives null for a name that is not in the dictionary, like an unset variable.
        var info = new AppInfo(Log.Captured(), new RecordingUrlOpener(), name => environment.GetValueOrDefault(name), identity);

        Assert.Equal(data, info.DataFolder);
        Assert.Equal(cache, info.CacheFolder);
        Assert.Equal("org.example.puzzler", info.PackageIdentifier);

        // An assigned folder takes the place of the one worked out from the environment.
        info.DataFolder = "/elsewhere/data";
        Assert.Equal("/elsewhere/data", info.DataFolder);
    }

    [Fact]
    public void WebAndMailLinksReachTheOpener()
    {
        var opener = new RecordingUrlOpener();
        var log = Log.Captured();
        var info = new AppInfo(log, opener, _ => "/home/p");

        Assert.True(info.OpenUrl("https://puzzler.example/privacy?x=1"));
        Assert.True(info.OpenUrl("http://puzzler.example"));
        Assert.True(info.OpenUrl("mailto:help@puzzler.example"));

        // The opener gets the parsed form of the address, which is why the bare host gains a
        // trailing slash.
        Assert.Equal(["https://puzzler.example/privacy?x=1", "http://puzzler.example/", "mailto:help@puzzler.example"], opener.Opened);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("steam://run/1")]
    [InlineData("--help")]
    [InlineData("puzzler.example/no-scheme")]
    [InlineData("")]
    public void OtherLinksAreRefusedWithALogLine(string url)
    {
        var opener = new RecordingUrlOpener();
        var log = Log.Captured();
        var info = new AppInfo(log, opener, _ => "/home/p");

        Assert.False(info.OpenUrl(url));
        // The desktop opener refuses on its own too, before anything is started.
        Assert.False(new XdgUrlOpener(log).Open(url));

        Assert.Empty(opener.Opened);
        // One line from AppInfo and one from XdgUrlOpener, each quoting the link; for the empty
        // link that is a pair of quotes with nothing between.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("\"" + url + "\" is not opened", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Uses real files, because the answer depends on what exists on disk and where it lies.
    /// </summary>
    [Fact]
    public void OnlyTheCacheFolderAndTheFilesDirectlyInItOpenAsFileLinks()
    {
        var home = Path.Combine(Path.GetTempPath(), "puzzler-links-" + Guid.NewGuid().ToString("N"));
        var cache = Path.Combine(home, "cache", "puzzler");
        Directory.CreateDirectory(Path.Combine(cache, "inner"));
        File.WriteAllText(Path.Combine(cache, "shared img.png"), "png");
        File.WriteAllText(Path.Combine(cache, "inner", "deeper.png"), "png");
        File.WriteAllText(Path.Combine(home, "outside.png"), "png");
        try
        {
            var opener = new RecordingUrlOpener();
            var log = Log.Captured();
            // Any variable other than XDG_CACHE_HOME resolves to the temporary home, so the cache
            // folder comes out as the one created above.
            var info = new AppInfo(log, opener, name => name == "XDG_CACHE_HOME" ? Path.Combine(home, "cache") : home, new GameIdentity { Name = "puzzler" });
            // Uri escapes the space as %20, so opening this link also shows that the path is
            // unescaped before the file is looked up.
            var picture = new Uri(Path.Combine(cache, "shared img.png")).AbsoluteUri;

            Assert.True(info.OpenUrl(picture));
            Assert.True(info.OpenUrl(new Uri(cache).AbsoluteUri));
            Assert.Equal([picture, new Uri(cache).AbsoluteUri], opener.Opened);
            Assert.Contains("shared%20img.png", picture, StringComparison.Ordinal);

            // In order: a missing file, a file one level too deep, a subfolder, a path that climbs
            // out to outside.png (which exists, so absence is not the reason), a query, a remote
            // host, and a plain path without a scheme.
            string[] refused =
            [
                new Uri(Path.Combine(cache, "missing.png")).AbsoluteUri,
                new Uri(Path.Combine(cache, "inner", "deeper.png")).AbsoluteUri,
                new Uri(Path.Combine(cache, "inner")).AbsoluteUri,
                "file://" + cache + "/../../outside.png",
                picture + "?x=1",
                "file://server/share/shared%20img.png",
                Path.Combine(cache, "shared img.png"),
            ];
            // Given the same folder as AppInfo, so both have to refuse the same list.
            var desktop = new XdgUrlOpener(log) { FileFolder = cache };
            foreach (var url in refused)
            {
                Assert.False(info.OpenUrl(url), url);
                Assert.False(desktop.Open(url), url);
            }

            // Still the two links accepted earlier: no refused link reached the opener.
            Assert.Equal(2, opener.Opened.Count);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
