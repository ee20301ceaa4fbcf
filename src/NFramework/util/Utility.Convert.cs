using System.Globalization;

namespace NFramework
{
    public partial class Utility
    {
        // The general conversions: null gives the neutral value, text is read in the current culture,
        // and fractions become integers rounded to the nearest, halves to even.

        public static string CTString(object obj) => obj == null ? "" : Convert.ToString(obj, CultureInfo.CurrentCulture);

        public static float CTFloat(object obj) => obj == null ? 0f : Convert.ToSingle(obj, CultureInfo.CurrentCulture);

        public static int CTInt(object obj) => obj == null ? 0 : Convert.ToInt32(obj, CultureInfo.CurrentCulture);

        public static double CTDouble(object obj) => obj == null ? 0d : Convert.ToDouble(obj, CultureInfo.CurrentCulture);

        public static long CTLong(object obj) => obj == null ? 0L : Convert.ToInt64(obj, CultureInfo.CurrentCulture);

        public static bool CTBoolean(object obj) => obj != null && Convert.ToBoolean(obj, CultureInfo.CurrentCulture);

        /// <summary><paramref name="value"/> limited to <paramref name="min"/>..<paramref name="max"/>.</summary>
        public static long ClampLong(long value, long min, long max) => value < min ? min : value > max ? max : value;

        /// <summary>True when a draw from 0 to 1, both ends included, is not above <paramref name="rate"/>.</summary>
        public static bool Roll(float rate)
        {
            // 2^53 + 1 equally likely steps from 0 to 1 inclusive.
            const long steps = 1L << 53;
            double draw = Random.Shared.NextInt64(steps + 1) / (double)steps;
            return draw <= rate;
        }

        /// <summary>The length of <paramref name="frames"/> fixed physics steps, in seconds.</summary>
        public static float GetTimeByFixedFrame(int frames) => Engine.Clock.FixedStep * frames;
    }
}
