/*
 * Wraps another listener factory so that each listener it binds asks the budget before passing an
 * accept on to the inner listener. While the budget refuses, the accept polls it and the inner
 * accept is not started; binding, unbinding and disposal pass straight through.
 */
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace NFramework;

/// <summary>The socket transport, made to wait before each accept while <see cref="DescriptorBudget"/> says no.</summary>
internal sealed class BudgetedListenerFactory(IConnectionListenerFactory inner, DescriptorBudget budget, ListenerProblems problems) : IConnectionListenerFactory
{
    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
        new Listener(await inner.BindAsync(endpoint, cancellationToken), budget, problems);

    private sealed class Listener(IConnectionListener inner, DescriptorBudget budget, ListenerProblems problems) : IConnectionListener
    {
        /// <summary>
        /// The gap between budget checks, so an accept may resume up to about this long after
        /// descriptors come free.
        /// </summary>
        private static readonly TimeSpan pause = TimeSpan.FromMilliseconds(50);

        public EndPoint EndPoint => inner.EndPoint;

        public async ValueTask<ConnectionContext> AcceptAsync(CancellationToken cancellationToken = default)
        {
            if (!budget.MayAccept())
            {
                // Reported ahead of the loop, so one wait gives one report however many polls it
                // takes.
                problems.Report("the process is near its limit of open files: new connections wait");
                do
                {
                    try
                    {
                        await Task.Delay(pause, cancellationToken);
                    }
                    catch (OperationCanceledException)
                    {
                        // Null is how a connection listener tells its caller that no more
                        // connections will come, so cancellation ends the accept loop without an
                        // exception.
                        return null;
                    }
                }
                while (!budget.MayAccept());
            }
            return await inner.AcceptAsync(cancellationToken);
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default) => inner.UnbindAsync(cancellationToken);

        public ValueTask DisposeAsync() => inner.DisposeAsync();
    }
}
