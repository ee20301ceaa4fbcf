using System.Collections.Specialized;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace NFramework;

/// <summary>
/// A request as the embedded listener received it. Its body, if any, has been read in full. Its headers
/// are copied from the transport when first read: read them in the handler, or before its answer is
/// closed; a handler still running when its request is answered (after a time-out) keeps a copy.
/// </summary>
public sealed class WebServerRequest
{
    private readonly ClientConnection connection;
    private readonly string host;
    private readonly byte[] body;
    private IHeaderDictionary source;
    private NameValueCollection headers;
    private Uri url;
    private Stream input;
    private Encoding encoding;

    internal WebServerRequest(string method, string rawUrl, IHeaderDictionary source, byte[] body, ClientConnection connection)
    {
        HttpMethod = method;
        RawUrl = rawUrl;
        this.source = source;
        host = source.Host;
        this.body = body;
        this.connection = connection;
    }

    /// <summary>The method exactly as sent ("GET", "POST").</summary>
    public string HttpMethod { get; }

    /// <summary>The request target exactly as sent, path and query.</summary>
    public string RawUrl { get; }

    /// <summary>The full address asked for, parsed: scheme, host, port, path and query.</summary>
    public Uri Url => url ??= ParseUrl();

    /// <summary>The request's headers; a missing one reads as null.</summary>
    public NameValueCollection Headers
    {
        get
        {
            if (headers != null) return headers;
            // The copy is made once, under the connection's lock, which nothing else takes.
            lock (connection)
            {
                if (headers != null) return headers;
                var copy = new NameValueCollection(StringComparer.OrdinalIgnoreCase);
                if (source != null)
                    foreach (var (name, values) in source)
                        foreach (var value in values) copy.Add(name, value);
                source = null;
                return headers = copy;
            }
        }
    }

    /// <summary>The body as sent (empty when there is none).</summary>
    public Stream InputStream => input ??= new MemoryStream(body ?? Array.Empty<byte>(), writable: false);

    /// <summary>Whether the request carried a body.</summary>
    public bool HasEntityBody => body != null;

    /// <summary>Length of the body in bytes.</summary>
    public long ContentLength64 => body?.LongLength ?? 0;

    /// <summary>The Content-Type header, or null.</summary>
    public string ContentType => Headers["Content-Type"];

    /// <summary>The character set the body declares; UTF-8 when it declares none or one this platform does not know.</summary>
    public Encoding ContentEncoding => encoding ??= WebCharset.Of(ContentType);

    /// <summary>The client's address and port.</summary>
    public IPEndPoint RemoteEndPoint => connection.Context.RemoteEndPoint as IPEndPoint;

    /// <summary>The body as text, read the way <see cref="WebServerManager.GetRequestPostData"/> reads it, without its stream.</summary>
    internal string BodyText()
    {
        if (body == null) return null;
        if (input != null) return WebServerManager.GetRequestPostData(this);
        var text = ContentEncoding.GetString(body);
        input = Stream.Null;
        return text;
    }

    /// <summary>
    /// The request has been answered and the transport will reuse its headers: a handler still running
    /// keeps a copy, a finished one none.
    /// </summary>
    internal void Detach(bool handlerRunning)
    {
        if (handlerRunning) _ = Headers;
        else lock (connection) source = null;
    }

    private Uri ParseUrl()
    {
        if (Uri.TryCreate(RawUrl, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https") return absolute;
        if (host != null && Uri.TryCreate("http://" + host + RawUrl, UriKind.Absolute, out var named)) return named;
        string local = connection.Context.LocalEndPoint?.ToString() ?? "localhost";
        return Uri.TryCreate("http://" + local + RawUrl, UriKind.Absolute, out var plain) ? plain : new Uri("http://" + local + "/");
    }
}
