namespace NFramework
{
    /// <summary>
    /// Work items that bind a callback to the values of one trigger. Each item is its own post state and
    /// the run delegates are cached, so a delivery allocates the item and nothing else.
    /// </summary>
    internal static class PostedCall
    {
        internal sealed class Of0
        {
            public static readonly SendOrPostCallback Run = static s => ((Of0)s).call?.Invoke();
            private readonly Action call;

            public Of0(Action call) => this.call = call;
        }

        internal sealed class Of1<T>
        {
            public static readonly SendOrPostCallback Run = static s =>
            {
                var w = (Of1<T>)s;
                w.call?.Invoke(w.a);
            };

            private readonly Action<T> call;
            private readonly T a;

            public Of1(Action<T> call, T a)
            {
                this.call = call;
                this.a = a;
            }
        }

        internal sealed class Of2<T, U>
        {
            public static readonly SendOrPostCallback Run = static s =>
            {
                var w = (Of2<T, U>)s;
                w.call?.Invoke(w.a, w.b);
            };

            private readonly Action<T, U> call;
            private readonly T a;
            private readonly U b;

            public Of2(Action<T, U> call, T a, U b)
            {
                this.call = call;
                this.a = a;
                this.b = b;
            }
        }

        internal sealed class Of3<T, U, V>
        {
            public static readonly SendOrPostCallback Run = static s =>
            {
                var w = (Of3<T, U, V>)s;
                w.call?.Invoke(w.a, w.b, w.c);
            };

            private readonly Action<T, U, V> call;
            private readonly T a;
            private readonly U b;
            private readonly V c;

            public Of3(Action<T, U, V> call, T a, U b, V c)
            {
                this.call = call;
                this.a = a;
                this.b = b;
                this.c = c;
            }
        }

        internal sealed class Of4<T, U, V, X>
        {
            public static readonly SendOrPostCallback Run = static s =>
            {
                var w = (Of4<T, U, V, X>)s;
                w.call?.Invoke(w.a, w.b, w.c, w.d);
            };

            private readonly Action<T, U, V, X> call;
            private readonly T a;
            private readonly U b;
            private readonly V c;
            private readonly X d;

            public Of4(Action<T, U, V, X> call, T a, U b, V c, X d)
            {
                this.call = call;
                this.a = a;
                this.b = b;
                this.c = c;
                this.d = d;
            }
        }
    }
}
