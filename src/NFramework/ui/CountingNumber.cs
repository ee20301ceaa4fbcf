using System.Globalization;
using System.Text.RegularExpressions;
using Engine;

namespace NFramework
{
    /// <summary>Makes the number text on its entity count from its old value to a new one along a curve.</summary>
    public partial class CountingNumber : Component
    {
        public ChangeType changeType = ChangeType.Linear;

        /// <summary>
        /// Whether the secondary mouse button starts a count to 500 over 3 seconds, a demonstration of the
        /// counter. Off unless a demonstration scene or a test turns it on: on the game's screens it would
        /// show the player coins and fortune they do not have.
        /// </summary>
        public bool demoOnSecondaryClick;

        [Transient]
        public Text mText;

        [Transient]
        public long startNum = 100;

        [Transient]
        public long currTime;

        [Transient]
        public long targetNum;

        [Transient]
        public float duration;

        [Transient]
        public bool isStartChange;

        [Transient]
        public float time;

        [Transient]
        public ChangeTypeBase changeText;

        [GeneratedRegex("^[+-]?\\d*$")]
        private static partial Regex IntPattern();

        /// <summary>An optional sign followed by any number of decimal digits (the empty text included).</summary>
        public bool IsInt(string value) => value != null && IntPattern().IsMatch(value);

        protected override void OnStart()
        {
            mText = GetComponent<Text>();
            string text = mText?.Content;
            // Coins and fortune run to 19 digits. Text that looks like a number but is no 64-bit integer
            // ("", "-", too many digits) keeps startNum.
            if (IsInt(text) && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long parsed))
                startNum = parsed;
        }

        /// <summary>
        /// Shows <paramref name="value"/> at once, ending a running change, and makes it the start of the next
        /// change, so that change never jumps back to an older number first.
        /// </summary>
        public void SetNumber(long value)
        {
            isStartChange = false;
            changeText = null;
            time = 0;
            startNum = value;
            currTime = value;
            mText ??= GetComponent<Text>();
            Show(value);
        }

        /// <summary>Counts to <paramref name="target"/> over <paramref name="seconds"/>, starting from <see cref="startNum"/>.</summary>
        public void ChangeTo(long target, float seconds)
        {
            currTime = startNum;
            targetNum = target;
            duration = seconds;
            time = 0;
            isStartChange = true;
            changeText = changeType switch
            {
                ChangeType.Easein => new EaseinType(startNum, targetNum, duration),
                ChangeType.Easeout => new EaseoutType(startNum, targetNum, duration),
                _ => new LinearType(startNum, targetNum, duration),
            };
        }

        private void TextStep()
        {
            if (!isStartChange) return;
            time += Clock.DeltaTime;
            if (time >= duration)
            {
                Show(targetNum);
                changeText = null;
                time = 0;
                isStartChange = false;
                startNum = targetNum;
                return;
            }
            long v = changeText.ChangeText(time) + startNum;
            if (v != currTime)
            {
                currTime = v;
                Show(v);
            }
        }

        protected override void OnFrame()
        {
            TextStep();
            if (demoOnSecondaryClick && Pointer.WentDown(PointerButton.Secondary)) ChangeTo(500, 3.0f);
        }

        private void Show(long value)
        {
            if (mText != null) mText.Content = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
