using System.Net.Http;

namespace Stickmen.Platform;

/// <summary>The outcome of one download: the bytes, or an error text (never both).</summary>
public sealed record WebResult(byte[]? Bytes, string Error)
{
    public string Text => Bytes == null ? "" : System.Text.Encoding.UTF8.GetString(Bytes);
}

/// <summary>
/// Small downloads off the main thread: https only (unless a test allows plain http), a size cap,
/// a time-out, no redirects to other schemes. Callers poll the task from their per-frame step.
/// </summary>
public static class WebDownload
{
    static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>Tests against a loopback server set this; the game never does.</summary>
    public static bool AllowPlainHttpForTests;

    public static bool IsAllowed(string url, out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (AllowPlainHttpForTests && uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    public static async Task<WebResult> FetchAsync(string url, int maxBytes)
    {
        if (!IsAllowed(url, out var uri)) return new WebResult(null, $"refused \"{url}\": only https addresses are fetched");
        try
        {
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return new WebResult(null, $"HTTP {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > maxBytes) return new WebResult(null, $"larger than {maxBytes} bytes");
            await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[8192];
            int n;
            while ((n = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > maxBytes) return new WebResult(null, $"larger than {maxBytes} bytes");
                buffer.Write(chunk, 0, n);
            }
            return new WebResult(buffer.ToArray(), "");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
        {
            return new WebResult(null, e.Message.Length > 0 ? e.Message : "download failed");
        }
    }

    /// <summary>
    /// A file name for something downloaded from an address: the last path segment, letters, digits,
    /// '.', '-' and '_' only, never a folder or a hidden name; the fallback when nothing is left.
    /// </summary>
    public static string SafeFileName(string url, string fallback)
    {
        string last = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : url;
        int slash = last.LastIndexOfAny(['/', '\\']);
        if (slash >= 0) last = last[(slash + 1)..];
        last = Uri.UnescapeDataString(last);
        var chars = last.Where(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_').ToArray();
        var name = new string(chars).TrimStart('.');
        if (name.Length > 64) name = name[^64..];
        return name.Length == 0 ? fallback : name;
    }
}
