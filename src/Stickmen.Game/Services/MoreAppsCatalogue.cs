/*
 * Picks one app at random from an XML list and offers its icon and store link to the button. Start
 * downloads the list, while StartFromCache reads the saved copy and goes straight to Parse.
 * Downloads run as tasks that Poll, called from the button's Update, collects: OnCatalogue saves
 * the list and calls Parse, which takes the icon from disk or starts a second download for OnIcon.
 * Both icon routes end in UseIcon, which decides by chance and width whether the button changes.
 * The chosen link and the chance are kept on the button between these steps.
 */
using System.Globalization;
using System.Xml;

namespace Stickmen.Game;

/// <summary>
/// The more-apps button's catalogue from the web: an XML list of apps (store link first, icon
/// address last) and a chance to show a downloaded icon instead of a built-in one. Downloads go
/// over https with a size cap; files are cached in the data folder under a safe base name; the
/// XML is read with DTDs off. Every failure falls back to a built-in icon.
/// </summary>
public sealed class MoreAppsCatalogue(MoreAppsButton button)
{
    public const int MaxCatalogueBytes = 64 * 1024;
    public const int MaxIconBytes = 512 * 1024;
    /// <summary>
    /// Invoke takes the method's name as text, and nameof keeps that text in step if the method is
    /// renamed.
    /// </summary>
    const string Fallback = nameof(MoreAppsButton.SetDefaultOfflineImage);
    static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// A non-null field means that download has not been collected yet; Poll sets it back to null.
    /// </summary>
    Task<WebResult>? _catalogueTask, _iconTask;
    /// <summary>
    /// Set by Parse before the icon is read or fetched, because OnIcon saves to it and UseIcon
    /// takes the file name from it and may delete the file.
    /// </summary>
    string _iconPath = "";

    /// <summary>Cached files carry a prefix, so no address can name one of the game's own files.</summary>
    public const string CachePrefix = "moreapps-";

    static string CachePath(string url, string fallback) => Path.Combine(Application.persistentDataPath, CachePrefix + WebDownload.SafeFileName(url, fallback));

    string CataloguePath => CachePath(button.xmlUrl, "catalog.xml");

    /// <summary>
    /// The match is case-sensitive and covers the whole text, so "error" inside a link also rejects
    /// a list.
    /// </summary>
    static bool LooksLikeAnErrorPage(string text) => text.Contains("Error", StringComparison.Ordinal) || text.Contains("error", StringComparison.Ordinal) || text.Contains("<body>", StringComparison.Ordinal);

    public void Start()
    {
        // The cache path is built from the data folder, so without one nothing is fetched.
        if (string.IsNullOrEmpty(Application.persistentDataPath))
        {
            Debug.LogWarning("MoreApps: no data folder, the catalogue is not fetched");
            return;
        }
        Debug.Log("MoreApps: fetching the catalogue " + button.xmlUrl);
        _catalogueTask = WebDownload.FetchAsync(button.xmlUrl, MaxCatalogueBytes);
    }

    /// <summary>The cached catalogue, read back and parsed when it is there.</summary>
    public void StartFromCache()
    {
        // With no saved list this returns quietly, and the built-in icon the button set on being
        // enabled stays.
        if (string.IsNullOrEmpty(Application.persistentDataPath) || !File.Exists(CataloguePath)) return;
        try { Parse(File.ReadAllText(CataloguePath)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning("MoreApps: cached catalogue unreadable: " + e.Message); }
    }

    /// <summary>Called every frame by the button: finishes what the downloads brought.</summary>
    public void Poll()
    {
        // Result is read once the task has completed, so the frame does not wait for it. The field
        // is cleared first, so a result is handled once and a task started by the handler is not
        // overwritten.
        if (_catalogueTask is { IsCompleted: true } c)
        {
            _catalogueTask = null;
            OnCatalogue(c.Result);
        }
        if (_iconTask is { IsCompleted: true } i)
        {
            _iconTask = null;
            OnIcon(i.Result);
        }
    }

    public bool Busy => _catalogueTask != null || _iconTask != null;

    void OnCatalogue(WebResult result)
    {
        // An error text of a single space counts as success. On failure XmlDay is left alone, so
        // the next enabling of the button tries the download again.
        if (!string.IsNullOrEmpty(result.Error) && result.Error != " ")
        {
            Debug.LogWarning("MoreApps: catalogue download failed: " + result.Error);
            button.Invoke(Fallback, 0.5f);
            return;
        }
        // Stored before the text is checked, so an error page or unreadable XML also counts as
        // this day's download.
        MoreAppsButton.XmlDay = WallClock.Now.Day;
        string text = result.Text;
        if (LooksLikeAnErrorPage(text))
        {
            button.Invoke(Fallback, 0.25f);
            return;
        }
        // A failed save costs the cached copy and no more: the text in memory is still parsed.
        try { File.WriteAllText(CataloguePath, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning("MoreApps: catalogue not cached: " + e.Message); }
        Parse(text);
    }

    void Parse(string text)
    {
        // Tested here as well because text from the cache does not pass through OnCatalogue.
        if (LooksLikeAnErrorPage(text))
        {
            button.Invoke(Fallback, 0.15f);
            return;
        }
        string storeLink, iconUrl;
        try
        {
            var doc = new XmlDocument { XmlResolver = null };
            // A DTD in the text raises an XmlException, which the catch below turns into the
            // fallback.
            using (var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
                doc.Load(reader);
            var apps = doc.SelectNodes("//catalog/app");
            if (apps == null || apps.Count == 0) throw new XmlException("no app in the catalogue");
            var app = apps[Random.Range(0, apps.Count)]!;
            if (app.FirstChild == null || app.LastChild == null) throw new XmlException("an app without link and icon");
            // Position decides, not element names: the first child is the link and the last is the
            // icon address. Children in between are ignored.
            storeLink = app.FirstChild.InnerText.Trim();
            iconUrl = app.LastChild.InnerText.Trim();
            var chance = doc.SelectSingleNode("//catalog/chance");
            // A missing or unparsable chance becomes 0, which means a downloaded icon is not
            // shown. The invariant culture reads "0.3" alike under any regional setting.
            button._showDownloadedImageChance = chance != null && double.TryParse(chance.InnerXml.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var p) ? p : 0;
        }
        catch (Exception e) when (e is XmlException or System.Xml.XPath.XPathException)
        {
            Debug.LogWarning("MoreApps: catalogue unreadable: " + e.Message);
            button.Invoke(Fallback, 0.5f);
            return;
        }
        button._storeLinkFromWeb = storeLink;
        button._imageLinkFromWeb = iconUrl;
        _iconPath = CachePath(iconUrl, "icon.png");
        // A file already at this path spares the download; UseIcon checks its content.
        if (File.Exists(_iconPath))
        {
            byte[] bytes;
            try { bytes = File.ReadAllBytes(_iconPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("MoreApps: cached icon unreadable: " + e.Message);
                button.Invoke(Fallback, 0.5f);
                return;
            }
            UseIcon(bytes);
        }
        else _iconTask = WebDownload.FetchAsync(iconUrl, MaxIconBytes);
    }

    void OnIcon(WebResult result)
    {
        // The signature is checked before saving, so a web page sent in place of an image does not
        // reach the cache.
        if (result.Bytes == null || !result.Bytes.AsSpan().StartsWith(PngSignature))
        {
            Debug.LogWarning("MoreApps: icon download failed: " + (result.Bytes == null ? result.Error : "not a PNG image"));
            button.Invoke(Fallback, 0.5f);
            return;
        }
        try { File.WriteAllBytes(_iconPath, result.Bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning("MoreApps: icon not cached: " + e.Message); }
        UseIcon(result.Bytes);
    }

    void UseIcon(byte[] bytes)
    {
        // Checked again because cached bytes skip OnIcon. A host without a decoder gives null and
        // takes the fallback below.
        var sprite = bytes.AsSpan().StartsWith(PngSignature) ? Host.Current.App.ImageDecoder?.Invoke(Path.GetFileName(_iconPath), bytes) : null;
        if (sprite == null)
        {
            Debug.LogWarning("MoreApps: icon could not be loaded");
            button.Invoke(Fallback, 0.5f);
            return;
        }
        float r = Random.Range(0f, 1f);
        // With a chance of 0.3 the roll must exceed 0.7, so 0.8 shows the icon and 0.5 keeps the
        // built-in one. The width must be above 32; at exactly 32 the icon is neither shown nor
        // deleted.
        if (r > 1 - button._showDownloadedImageChance && sprite.width > MoreAppsButton.MinIconWidth)
        {
            button.ShowDownloaded(sprite, button._storeLinkFromWeb);
            return;
        }
        // The built-in icon stays; an icon too small to use is not kept.
        if (sprite.width < MoreAppsButton.MinIconWidth)
        {
            try { File.Delete(_iconPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning("MoreApps: small icon not deleted: " + e.Message); }
        }
    }
}
