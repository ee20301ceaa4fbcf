using System.Globalization;
using System.Numerics;
using System.Text;

namespace NFramework
{
    public partial class Utility
    {
        // Any fixed bytes will do; scrambled texts only read back with the same table.
        private static readonly byte[] scrambleTable = { 0x5A, 0x13, 0xC7, 0x2E, 0x91, 0x64, 0x0B, 0xF3, 0x38, 0xAD, 0x76, 0xE2, 0x1F, 0x8C };

        /// <summary>Seconds as clock text: length 1 "ss", 2 "mm:ss", otherwise "hh:mm:ss" (hours may pass 99).</summary>
        public static string FormatTime(int sec, int length)
        {
            string hours = TwoDigits(sec / 3600);
            string minutes = TwoDigits(sec % 3600 / 60);
            string seconds = TwoDigits(sec % 60);
            return length switch
            {
                1 => seconds,
                2 => string.Format("{0}:{1}", minutes, seconds),
                _ => string.Format("{0}:{1}:{2}", hours, minutes, seconds),
            };
        }

        private static string TwoDigits(int value)
        {
            string text = value.ToString(CultureInfo.InvariantCulture);
            return text.Length == 1 ? "0" + text : text;
        }

        /// <summary>"h:m:s" (split at any character of <paramref name="_symbol"/>) as seconds; "0" is 0.</summary>
        public static long GetSecTimeByString(string _time, string _symbol)
        {
            if (_time == "0") return 0;
            var parts = GetListByString(_time, _symbol);
            if (parts.Count < 3) throw new FormatException($"'{_time}' does not hold hours, minutes and seconds.");
            return parts[0] * 3600L + parts[1] * 60L + parts[2];
        }

        /// <summary>The integers of <paramref name="_content"/> split at every character of <paramref name="_symbol"/>; empty pieces are skipped.</summary>
        public static List<int> GetListByString(string _content, string _symbol)
        {
            var pieces = _content.Split(_symbol.ToCharArray(), StringSplitOptions.RemoveEmptyEntries);
            var list = new List<int>(pieces.Length);
            foreach (var piece in pieces) list.Add(int.Parse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture));
            return list;
        }

        /// <summary>"x,y,z" as a vector.</summary>
        public static Vector3 GetPosV3(string pos)
        {
            var p = Floats(pos, 3);
            return new Vector3(p[0], p[1], p[2]);
        }

        /// <summary>"x,y" as a vector.</summary>
        public static Vector2 GetPosV2(string pos)
        {
            var p = Floats(pos, 2);
            return new Vector2(p[0], p[1]);
        }

        /// <summary>The same as <see cref="GetPosV3"/>: a fourth piece is not read.</summary>
        public static Vector3 GetPosV4(string pos) => GetPosV3(pos);

        private static float[] Floats(string pos, int count)
        {
            var pieces = pos.Split(',');
            if (pieces.Length < count) throw new FormatException($"'{pos}' holds fewer than {count} numbers.");
            var values = new float[count];
            for (int i = 0; i < count; i++) values[i] = float.Parse(pieces[i], NumberStyles.Float, CultureInfo.InvariantCulture);
            return values;
        }

        /// <summary>The text scrambled with the program's table, as Base64; "" stays "".</summary>
        public static string Serialize(string text)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            Scramble(bytes);
            return Convert.ToBase64String(bytes);
        }

        /// <summary>The text that <see cref="Serialize"/> scrambled; not Base64 throws <see cref="FormatException"/>.</summary>
        public static string Parse(string text)
        {
            var bytes = Convert.FromBase64String(text);
            Scramble(bytes);
            return Encoding.UTF8.GetString(bytes);
        }

        // The rule undoes itself, so one function serves both ways.
        private static void Scramble(byte[] bytes)
        {
            for (int i = 0; i < bytes.Length; i++)
                bytes[i] = (byte)(bytes[i] ^ 0xFF ^ scrambleTable[i % scrambleTable.Length]);
        }
    }
}
