/*
 * Computes how far a counter has moved at a given time along one of three curves. CountingNumber
 * builds one object per count, adds startNum to each offset and shows the exact target itself once
 * time reaches duration, so it passes only earlier times and a zero duration is never divided by.
 */
namespace NFramework
{
    /// <summary>A counting curve from <see cref="startNum"/> to <see cref="targetNum"/> over <see cref="duration"/> seconds.</summary>
    public abstract class ChangeTypeBase
    {
        public long startNum;
        public long targetNum;
        public float duration;

        protected ChangeTypeBase(long startNum, long targetNum, float duration)
        {
            this.startNum = startNum;
            this.targetNum = targetNum;
            this.duration = duration;
        }

        /// <summary>Offset from <see cref="startNum"/> reached at <paramref name="time"/>, truncated toward zero.</summary>
        public abstract long ChangeText(float time);

        protected long Delta => targetNum - startNum;
    }

    public class LinearType : ChangeTypeBase
    {
        public LinearType(long startNum, long targetNum, float duration) : base(startNum, targetNum, duration) { }

        public override long ChangeText(float time)
        {
            float p = time / duration;
            // The product is a float, so low digits of a large Delta are approximate.
            return (long)(p * Delta);
        }
    }

    public class EaseinType : ChangeTypeBase
    {
        public EaseinType(long startNum, long targetNum, float duration) : base(startNum, targetNum, duration) { }

        public override long ChangeText(float time)
        {
            float p = time / duration;
            // Squaring the share starts slowly: half time with Delta 400 gives 100.
            return (long)(p * (p * Delta));
        }
    }

    public class EaseoutType : ChangeTypeBase
    {
        public EaseoutType(long startNum, long targetNum, float duration) : base(startNum, targetNum, duration) { }

        public override long ChangeText(float time)
        {
            float p = time / duration;
            // A quarter sine wave slows towards the target: half time with Delta 400 gives 282.8,
            // cut to 282.
            return (long)(Math.Sin(p * (Math.PI / 2)) * Delta);
        }
    }
}
