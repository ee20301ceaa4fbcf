using System.Collections.Specialized;
using System.Net;
using System.Text;

namespace NFramework;

/// <summary>A request as the embedded listener received it. Its body, if any, has been read in full.</summary>
public sealed class WebServerRequest
{
    private readonly Func<Uri> parseUrl;
    private Uri url;

    internal WebServerRequest(string method, string rawUrl, Func<Uri> parseUrl, NameValueCollection headers, byte[] body, IPEndPoint remote)
    {
        HttpMethod = method;
        RawUrl = rawUrl;
        this.parseUrl = parseUrl;
        Headers = headers;
        HasEntityBody = body != null;
        ContentLength64 = body?.LongLength ?? 0;
        InputStream = new MemoryStream(body ?? Array.Empty<byte>(), writable: false);
        ContentEncoding = WebCharset.Of(ContentType);
        RemoteEndPoint = remote;
    }

    /// <summary>The method exactly as sent ("GET", "POST").</summary>
    public string HttpMethod { get; }

    /// <summary>The request target exactly as sent, path and query.</summary>
    public string RawUrl { get; }

    /// <summary>The full address asked for, parsed: scheme, host, port, path and query.</summary>
    public Uri Url => url ??= parseUrl();

    /// <summary>The request's headers; a missing one reads as null.</summary>
    public NameValueCollection Headers { get; }

    /// <summary>The body as sent (empty when there is none).</summary>
    public Stream InputStream { get; }

    /// <summary>Whether the request carried a body.</summary>
    public bool HasEntityBody { get; }

    /// <summary>Length of the body in bytes.</summary>
    public long ContentLength64 { get; }

    /// <summary>The Content-Type header, or null.</summary>
    public string ContentType => Headers["Content-Type"];

    /// <summary>The character set the body declares; UTF-8 when it declares none or one this platform does not know.</summary>
    public Encoding ContentEncoding { get; }

    /// <summary>The client's address and port.</summary>
    public IPEndPoint RemoteEndPoint { get; }
}
