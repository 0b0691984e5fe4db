namespace Engine.Net;

/// <summary>Fetches the text of an address (a test can register its own under this interface).</summary>
public interface IHttpTextClient
{
    /// <summary>The body of a GET of <paramref name="url"/>; fails with <see cref="HttpTextException"/> and a readable reason.</summary>
    Task<string> GetTextAsync(string url, CancellationToken cancellation = default);
}
