using System.Globalization;
using System.Net.Http;

namespace Engine;

/// <summary>GETs text over HTTP(S) with the platform client: one shared connection pool, a timeout, the status checked.</summary>
public sealed class HttpTextClient : IHttpTextClient, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private readonly HttpClient _client;

    public HttpTextClient() : this(DefaultTimeout) { }

    public HttpTextClient(TimeSpan timeout)
    {
        Timeout = timeout;
        // our own timer words the error; the client's is off so a slow server never surfaces as a bare cancellation
        _client = new HttpClient { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>How long a request may take, headers and body together.</summary>
    public TimeSpan Timeout { get; }

    public async Task<string> GetTextAsync(string url, CancellationToken cancellation = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw new HttpTextException($"Not an http or https address: \"{url}\"");
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        timeout.CancelAfter(Timeout);
        try
        {
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new HttpTextException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase} from {uri}");
            return await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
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

    public void Dispose() => _client.Dispose();
}
