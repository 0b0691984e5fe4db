using System.Globalization;
using System.Net.Http;
using System.Text;

namespace Engine.Net;

using Engine.UI;

/// <summary>
/// GETs text over HTTP(S) with the platform client: one shared connection pool, a timeout, the status checked, the
/// body streamed up to a size cap, and redirects followed only on the same scheme and host unless allowed.
/// </summary>
public sealed class HttpTextClient : IHttpTextClient, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Far more than any text the game or its tools fetch (a sheet export is a few kilobytes).</summary>
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    private const int MaxRedirects = 5;

    private readonly HttpClient _client;

    public HttpTextClient() : this(DefaultTimeout) { }

    public HttpTextClient(TimeSpan timeout, bool followRedirectsAnywhere = false, long maxBytes = DefaultMaxBytes)
    {
        Timeout = timeout;
        FollowRedirectsAnywhere = followRedirectsAnywhere;
        MaxBytes = maxBytes;
        // our own timer words the error; the client's is off so a slow server never surfaces as a bare cancellation
        _client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>How long a request may take, headers and body together.</summary>
    public TimeSpan Timeout { get; }

    /// <summary>Whether a redirect to another host or scheme is followed; otherwise it fails, naming where it led.</summary>
    public bool FollowRedirectsAnywhere { get; }

    /// <summary>The largest body read; a longer one fails without being held.</summary>
    public long MaxBytes { get; }

    /// <summary>Told of every redirect followed, from and to (on the thread the request runs on).</summary>
    public Action<Uri, Uri>? Redirected { get; init; }

    public async Task<string> GetTextAsync(string url, CancellationToken cancellation = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw new HttpTextException($"Not an http or https address: \"{url}\"");
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        timeout.CancelAfter(Timeout);
        try
        {
            var first = uri;
            for (var hops = 0; ; hops++)
            {
                using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                var code = (int)response.StatusCode;
                if (code is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (hops >= MaxRedirects) throw new HttpTextException($"{first} redirects more than {MaxRedirects} times (last to {next})");
                    if (!FollowRedirectsAnywhere && (next.Scheme != first.Scheme || !string.Equals(next.Host, first.Host, StringComparison.OrdinalIgnoreCase)))
                        throw new HttpTextException($"{first} redirects to {next}, another {(next.Scheme != first.Scheme ? "scheme" : "host")}; not followed");
                    Redirected?.Invoke(uri, next);
                    uri = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    throw new HttpTextException($"HTTP {code} {response.ReasonPhrase} from {uri}");
                return await ReadCapped(response, uri, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException e) when (!cancellation.IsCancellationRequested)
        {
            throw new HttpTextException(
                $"No answer from {uri} within {Timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s", e);
        }
        catch (HttpRequestException e)
        {
            throw new HttpTextException($"Cannot get {uri}: {e.Message}", e);
        }
    }

    private async Task<string> ReadCapped(HttpResponseMessage response, Uri uri, CancellationToken cancellation)
    {
        if (response.Content.Headers.ContentLength is { } length && length > MaxBytes) throw TooLarge(uri, length);
        await using var stream = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancellation).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > MaxBytes) throw TooLarge(uri, null);
            body.Write(buffer, 0, read);
        }
        var bytes = body.GetBuffer().AsSpan(0, (int)body.Length);
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        return EncodingOf(response).GetString(bytes);
    }

    private HttpTextException TooLarge(Uri uri, long? length) =>
        new($"The answer from {uri} is over the {MaxBytes.ToString(CultureInfo.InvariantCulture)} bytes a text may have" +
            (length is { } n ? $" ({n.ToString(CultureInfo.InvariantCulture)} bytes)" : "") + "; not read");

    private static Encoding EncodingOf(HttpResponseMessage response)
    {
        var charset = response.Content.Headers.ContentType?.CharSet?.Trim('"');
        if (string.IsNullOrEmpty(charset)) return Encoding.UTF8;
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return Encoding.UTF8; }
    }

    public void Dispose() => _client.Dispose();
}
