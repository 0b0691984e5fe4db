namespace Engine.Net;

/// <summary>A GET of text that did not give a body: a bad address, no answer in time, a refused connection or an error status.</summary>
public sealed class HttpTextException : Exception
{
    public HttpTextException(string message, Exception? inner = null) : base(message, inner) { }
}
