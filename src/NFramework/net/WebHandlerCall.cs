using Engine;

namespace NFramework;

/// <summary>
/// One handler's run on the thread pool. It runs under a synchronisation context of its own, so an
/// asynchronous handler's continuations come back to the pool and a failure it raises after its first
/// wait is caught here as well, rather than ending the process: the failure is logged and, if the
/// handler had not answered, the client gets 500.
/// </summary>
internal sealed class WebHandlerCall(WebServerContext context, Delegate handler) : SynchronizationContext, IThreadPoolWorkItem
{
    public void Execute() => Guarded(static call => ((WebHandlerCall)call).Invoke(), this);

    private void Invoke()
    {
        if (handler is Action<WebServerContext, string> post)
            post(context, WebServerManager.GetRequestPostData(context.Request));
        else
            ((Action<WebServerContext>)handler)(context);
    }

    public override void Post(SendOrPostCallback d, object state) =>
        ThreadPool.UnsafeQueueUserWorkItem(static s => s.Call.Guarded(s.D, s.State), (Call: this, D: d, State: state), preferLocal: false);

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
}
