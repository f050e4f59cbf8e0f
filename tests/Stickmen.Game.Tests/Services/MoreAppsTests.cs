/*
 * Checks the more-apps button, its built-in icons and links, and the catalogue download that can
 * replace them. The first class loads the main menu with the download off and also calls the
 * WebDownload helpers directly. The second runs an HttpListener on loopback beside its own Host: a
 * test registers bodies in _files, calls Enable, and RunUntil steps frames until the result
 * arrives. The plain-HTTP switch and the game statics are process-wide, so the second class sets
 * them up in its constructor and undoes them in Dispose around each test.
 */
using System.Net;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Services;

[Collection(GameStaticsCollection.Name)]
public sealed class MoreAppsTests : ServicesTestBase
{
    /// <summary>
    /// Looked up at each use, since a scene load can replace the instance; a missing button fails
    /// with a clear message instead of a null reference.
    /// </summary>
    static MoreAppsButton Button => MoreAppsButton.Instance ?? throw new Xunit.Sdk.XunitException("no more-apps button");

    [Fact]
    public void Each_enable_may_show_another_icon_and_a_press_opens_the_link_of_the_icon_shown()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 12; i++)
        {
            Load(MainMenuScene.Name, frames: 2);
            var b = Button;
            seen.Add(b._index);
            Assert.Same(b._sprites[b._index], b._image!.sprite);
            Assert.Equal(1f, b._canvasGroup!.alpha);
            opened.Clear();
            Click(MenuExtras.MoreAppsButtonName);
            Assert.Equal([b._urls[b._index]], opened);
            Assert.True(log.Contains("MOREAPPS OPEN LINK " + b._urls[b._index]));
        }
        Assert.True(seen.Count > 1);
        Assert.Equal(12, MoreAppsButton.LevelLoadCounter);
        Assert.Equal(ServicesFile.Shared.moreApps.Count, Button._sprites.Length);
    }

    [Fact]
    public void With_the_download_off_nothing_is_fetched()
    {
        Load(MainMenuScene.Name);
        Assert.False(log.Contains("MoreApps: fetching"));
        Assert.Equal(0, MoreAppsButton.XmlDay);
    }

    /// <summary>
    /// The path is unescaped before its last part is taken: ..%2F..%2Fsettings.json becomes
    /// ../../settings.json and leaves settings.json. An empty last part gives the fallback, a
    /// leading dot is dropped, and so are the zero byte, the semicolon and the space in the last
    /// row.
    /// </summary>
    [Theory]
    [InlineData("https://x.example/apps/catalog.xml", "catalog.xml")]
    [InlineData("https://x.example/a/..%2F..%2Fsettings.json", "settings.json")]
    [InlineData("https://x.example/", "fallback.xml")]
    [InlineData("https://x.example/.hidden", "hidden")]
    [InlineData("https://x.example/a%00b;rm -rf.png", "abrm-rf.png")]
    public void Downloaded_files_get_a_safe_base_name(string url, string name) =>
        Assert.Equal(name, WebDownload.SafeFileName(url, "fallback.xml"));

    /// <summary>
    /// Relies on AllowPlainHttpForTests being off. The catalogue tests switch it on, but the shared
    /// collection keeps the two classes from running at once.
    /// </summary>
    [Fact]
    public async Task Only_https_is_fetched()
    {
        var r = await WebDownload.FetchAsync("http://127.0.0.1:9/catalog.xml", 100);
        Assert.Null(r.Bytes);
        Assert.Contains("only https", r.Error);
    }
}

/// <summary>The catalogue path against a server on the loopback interface.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MoreAppsCatalogueTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "stickmen-moreapps-" + Guid.NewGuid().ToString("N"));
    readonly HttpListener _server = new();
    readonly string _base;
    /// <summary>
    /// Path to body. Fill it before the button is enabled, because the server task reads it without
    /// a lock.
    /// </summary>
    readonly Dictionary<string, byte[]> _files = new();
    readonly Host _host;
    readonly MemoryLogSink _log = new();
    readonly List<string> _opened = new();
    int _requests;

    public MoreAppsCatalogueTests()
    {
        GameStatics.ResetForNewProcess();
        int port = 0;
        for (int attempt = 0; attempt < 20; attempt++)
        {
            // A port already in use makes Start throw, and the next attempt draws another from
            // 20000 to 39999; clearing the prefixes drops the failed one.
            port = 20000 + System.Random.Shared.Next(20000);
            _server.Prefixes.Clear();
            _server.Prefixes.Add($"http://127.0.0.1:{port}/");
            try { _server.Start(); break; }
            catch (HttpListenerException) { }
        }
        _base = $"http://127.0.0.1:{port}/";
        _ = Task.Run(Serve);
        WebDownload.AllowPlainHttpForTests = true;
        Directory.CreateDirectory(_dir);
        _host = new Host(new HostOptions { Seed = 1, RethrowExceptions = true, Settings = new MemorySettingsStore(), DataDir = _dir });
        _host.App.UrlOpener = u => _opened.Add(u.AbsoluteUri);
        // The fixed day makes XmlDay predictable, 14 below, and keeps a run across midnight from
        // counting as a new day.
        _host.App.LocalNow = () => new DateTime(2026, 7, 14);
        // A stand-in decoder: a PNG's width and height sit at bytes 16 to 23.
        _host.App.ImageDecoder = (name, png) => new Sprite(name, ReadInt(png, 16), ReadInt(png, 20), new byte[ReadInt(png, 16) * ReadInt(png, 20) * 4]);
        Debug.AddSink(_log);
    }

    static int ReadInt(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];

    /// <summary>
    /// Holds only the signature and the big-endian size that the decoder above reads; a width of 64
    /// puts 0x40 in byte 19 and leaves 16 to 18 at zero.
    /// </summary>
    static byte[] Png(int w, int h)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        b[16] = (byte)(w >> 24); b[17] = (byte)(w >> 16); b[18] = (byte)(w >> 8); b[19] = (byte)w;
        b[20] = (byte)(h >> 24); b[21] = (byte)(h >> 16); b[22] = (byte)(h >> 8); b[23] = (byte)h;
        return b;
    }

    async Task Serve()
    {
        while (_server.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener in Dispose makes the pending wait throw, which is how this
            // loop normally ends.
            try { ctx = await _server.GetContextAsync(); }
            catch (Exception) { return; }
            // Counted before the lookup, so requests answered with 404 are included.
            Interlocked.Increment(ref _requests);
            var path = ctx.Request.Url!.AbsolutePath;
            if (_files.TryGetValue(path, out var body)) { ctx.Response.StatusCode = 200; await ctx.Response.OutputStream.WriteAsync(body); }
            else ctx.Response.StatusCode = 404;
            ctx.Response.Close();
        }
    }

    void Serve(string path, string text) => _files[path] = System.Text.Encoding.UTF8.GetBytes(text);

    string Catalogue(double chance, string icon = "icon.png") =>
        $"<catalog><chance>{chance.ToString(System.Globalization.CultureInfo.InvariantCulture)}</chance>" +
        $"<app><link>https://store.example/tiny-rockets</link><name>Rockets</name><icon>{_base}{icon}</icon></app></catalog>";

    MoreAppsButton Enable()
    {
        MoreAppsButton.CatalogueDownload = true;
        MoreAppsButton button;
        using (_host.Deferring())
        {
            var go = new GameObject("More apps");
            go.AddComponent<RectTransform>();
            var image = go.AddComponent<Image>();
            button = go.AddComponent(new MoreAppsButton
            {
                _image = image,
                _sprites = [new Sprite("a", 96, 96, new byte[96 * 96 * 4]), new Sprite("b", 96, 96, new byte[96 * 96 * 4])],
                _urls = ["https://store.example/a", "https://store.example/b"],
                xmlUrl = _base + "apps/catalog.xml",
            });
        }
        return button;
    }

    /// <summary>
    /// Downloads take real time while their results are seen from game frames, hence frames and
    /// short sleeps in turn. After ten seconds it gives up without failing, so the caller must
    /// assert its condition again. The closing 60 frames let follow-up work finish.
    /// </summary>
    void RunUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until) { _host.Run(1); Thread.Sleep(5); }
        _host.Run(60);
    }

    [Fact]
    public void A_catalogue_icon_replaces_the_built_in_one_and_a_press_opens_the_catalogue_link()
    {
        Serve("/apps/catalog.xml", Catalogue(1.0));
        _files["/icon.png"] = Png(64, 64);
        var b = Enable();
        RunUntil(() => b._usesDownloadedLink);

        Assert.True(b._usesDownloadedLink);
        Assert.Equal(64, b._image!.sprite!.width);
        Assert.Equal(14, MoreAppsButton.XmlDay);
        Assert.True(File.Exists(Path.Combine(_dir, MoreAppsCatalogue.CachePrefix + "catalog.xml")));
        Assert.True(File.Exists(Path.Combine(_dir, MoreAppsCatalogue.CachePrefix + "icon.png")));
        b.OnPressMoreApps();
        Assert.Equal(["https://store.example/tiny-rockets"], _opened);

        // The same day again: read from the cache, nothing fetched.
        int before = _requests;
        var again = Enable();
        RunUntil(() => again._usesDownloadedLink);
        Assert.True(again._usesDownloadedLink);
        Assert.Equal(before, _requests);
    }

    /// <summary>
    /// Each body is served with status 200, so the fallback has to come from reading the text, not
    /// from a failed request.
    /// </summary>
    [Theory]
    [InlineData("<html><body>Error 500</body></html>")]
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE catalog [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><catalog><app><link>&x;</link><icon>i</icon></app></catalog>")]
    [InlineData("not xml at all")]
    public void A_broken_page_a_DTD_or_junk_falls_back_to_a_built_in_icon(string text)
    {
        Serve("/apps/catalog.xml", text);
        var b = Enable();
        // The request count rises before the body is sent, so it alone could end the wait too
        // early.
        RunUntil(() => _requests >= 1 && _host.Scheduler.PendingCalls > 0);
        Assert.False(b._usesDownloadedLink);
        Assert.Contains(b._image!.sprite, b._sprites);
        Assert.Equal("", b._storeLinkFromWeb);
    }

    [Fact]
    public void A_missing_catalogue_or_a_small_icon_keeps_the_built_in_icon()
    {
        var b = Enable();
        RunUntil(() => _log.Contains("catalogue download failed"));
        Assert.False(b._usesDownloadedLink);
        Assert.Equal(0, MoreAppsButton.XmlDay);

        // Differs from the clock's day 14, so the catalogue is fetched again.
        MoreAppsButton.XmlDay = 1;
        Serve("/apps/catalog.xml", Catalogue(1.0, "tiny.png"));
        _files["/tiny.png"] = Png(16, 16);
        var small = Enable();
        // Three requests are the failed catalogue, the served one and the icon. A side of 16 is
        // refused where 64 was accepted, and the refused icon is not written to disk.
        RunUntil(() => File.Exists(Path.Combine(_dir, MoreAppsCatalogue.CachePrefix + "catalog.xml")) && !File.Exists(Path.Combine(_dir, MoreAppsCatalogue.CachePrefix + "tiny.png")) && _requests >= 3);
        Assert.False(small._usesDownloadedLink);
        Assert.False(File.Exists(Path.Combine(_dir, MoreAppsCatalogue.CachePrefix + "tiny.png")));
    }

    public void Dispose()
    {
        Debug.RemoveSink(_log);
        _host.Dispose();
        WebDownload.AllowPlainHttpForTests = false;
        _server.Stop();
        _server.Close();
        GameStatics.ResetForNewProcess();
        // A leftover temporary folder has a unique name and does not affect another run, so an
        // IOException while deleting it is ignored.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
