namespace NFramework;

/// <summary>One request to the embedded listener and the answer its handler owes it.</summary>
public sealed class WebServerContext
{
    internal WebServerContext(WebServerRequest request)
    {
        Request = request;
        Response = new WebServerResponse();
    }

    /// <summary>What the client sent.</summary>
    public WebServerRequest Request { get; }

    /// <summary>The answer: the handler writes it and closes it, from any thread.</summary>
    public WebServerResponse Response { get; }
}
