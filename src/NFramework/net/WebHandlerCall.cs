using Engine;
using Microsoft.AspNetCore.Http;

namespace NFramework;

/// <summary>
/// One handler's call. It runs under a synchronisation context of its own, so an asynchronous handler's
/// continuations come back to the handlers' queue (one at a time, behind the requests waiting there) or,
/// with concurrent handlers, to the thread pool; and a failure it raises after its first wait is caught
/// here as well, rather than ending the process: the failure is logged and, if the handler had not
/// answered, the client gets 500.
/// </summary>
internal sealed class WebHandlerCall(HttpContext http, WebServerContext context, Delegate handler, HandlerQueue queue, long limitMilliseconds) : SynchronizationContext, IHandlerWork
{
    private volatile bool returned;

    /// <summary>Whether the handler has returned (for an asynchronous one: reached its first wait), or was passed over because its request was given up.</summary>
    public bool Returned => returned;

    public void Run(bool onRequestThread)
    {
        var answer = context.Response;
        // On the request's own thread the request cannot send a 503 itself while the handler overstays: the watch may.
        if (onRequestThread) answer.RunsInline(http);
        // A request given up while it waited (its client left) is not handed to its handler.
        if (!answer.IsAbandoned)
        {
            answer.Deadline = Environment.TickCount64 + limitMilliseconds;
            Guarded(static call => ((WebHandlerCall)call).Invoke(), this);
        }
        returned = true;
    }

    private void Invoke()
    {
        if (handler is Action<WebServerContext, string> post)
            post(context, context.Request.BodyText());
        else
            ((Action<WebServerContext>)handler)(context);
    }

    public override void Post(SendOrPostCallback d, object state)
    {
        if (queue != null) queue.Enqueue(new Continuation(this, d, state));
        else ThreadPool.UnsafeQueueUserWorkItem(static s => s.Call.Guarded(s.D, s.State), (Call: this, D: d, State: state), preferLocal: false);
    }

    public override void Send(SendOrPostCallback d, object state) => Guarded(d, state);

    public override SynchronizationContext CreateCopy() => this;

    private void Guarded(SendOrPostCallback d, object state)
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            d(state);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            context.Response.Fail();
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    private sealed class Continuation(WebHandlerCall call, SendOrPostCallback d, object state) : IHandlerWork
    {
        public void Run(bool onRequestThread) => call.Guarded(d, state);
    }
}
