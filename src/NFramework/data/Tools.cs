using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace NFramework;

/// <summary>
/// Cipher, digest and clock functions of the framework (file functions are in the other half of
/// this class). Stateless; any thread may call them.
/// </summary>
public static partial class Tools
{
    private static readonly byte[] Utf8Mark = [0xEF, 0xBB, 0xBF];

    /// <summary>Key of the save-file cipher; its 16 ASCII bytes are the AES-128 key.</summary>
    public static string Key => DeploySettings.Current.CipherKey;

    /// <summary>Initialisation vector of the save-file cipher; its 16 ASCII bytes are the AES IV.</summary>
    public static string IV => DeploySettings.Current.CipherIV;

    // Tests replace this to read the clock at chosen instants.
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Enciphers <paramref name="plainText"/> (AES-128-CBC, PKCS#7) and returns Base64.</summary>
    /// <exception cref="ArgumentNullException">The text is null or empty.</exception>
    public static string EncryptString(string plainText)
    {
        if (string.IsNullOrEmpty(plainText)) throw new ArgumentNullException(nameof(plainText));
        // The byte-order mark is written before the text so that files match what the reader expects.
        int length = Encoding.UTF8.GetByteCount(plainText);
        var plain = new byte[Utf8Mark.Length + length];
        Utf8Mark.CopyTo(plain, 0);
        Encoding.UTF8.GetBytes(plainText, 0, plainText.Length, plain, Utf8Mark.Length);
        using var aes = CreateCipher(out byte[] iv);
        return Convert.ToBase64String(aes.EncryptCbc(plain, iv, PaddingMode.PKCS7));
    }

    /// <summary>Deciphers the Base64 text made by <see cref="EncryptString"/>.</summary>
    /// <exception cref="FormatException">The text is not valid Base64.</exception>
    /// <exception cref="ArgumentNullException">The text decodes to no bytes.</exception>
    /// <exception cref="CryptographicException">The padding is wrong (other key, damaged text).</exception>
    public static string DecryptString(string cipherStr)
    {
        byte[] cipherText = Convert.FromBase64String(cipherStr);
        if (cipherText.Length == 0) throw new ArgumentNullException(nameof(cipherText));
        using var aes = CreateCipher(out byte[] iv);
        byte[] plain = aes.DecryptCbc(cipherText, iv, PaddingMode.PKCS7);
        int skip = plain.AsSpan().StartsWith(Utf8Mark) ? Utf8Mark.Length : 0;
        return Encoding.UTF8.GetString(plain, skip, plain.Length - skip);
    }

    private static Aes CreateCipher(out byte[] iv)
    {
        var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(Key);
        iv = Encoding.ASCII.GetBytes(IV);
        return aes;
    }

    /// <summary>MD5 digest of a file's bytes as 32 lower-case hexadecimal digits.</summary>
    /// <exception cref="Exception">Reading failed; the message names the cause.</exception>
    public static string GetMD5HashFromFile(string fileName)
    {
        try
        {
            using var file = new FileStream(fileName, FileMode.Open, FileAccess.Read);
            return Convert.ToHexStringLower(MD5.HashData(file));
        }
        catch (Exception e)
        {
            throw new Exception("GetMD5HashFromFile() fail,error:" + e.Message, e);
        }
    }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, rounded to the nearest (halves to even).</summary>
    public static long GetTimeStampMilliseconds()
    {
        long ticks = (Clock.GetUtcNow().UtcDateTime - DateTime.UnixEpoch).Ticks;
        // Decimal keeps the tick fraction exact, so the rounding of halves is exact too.
        return (long)Math.Round(ticks / (decimal)TimeSpan.TicksPerMillisecond, MidpointRounding.ToEven);
    }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, unrounded, as text of at most 15 significant digits.</summary>
    public static string GetTimeStampMillisecondsToString()
    {
        double ms = (Clock.GetUtcNow().UtcDateTime - DateTime.UnixEpoch).TotalMilliseconds;
        return ms.ToString("G15", CultureInfo.CurrentCulture);
    }

    /// <summary>The local date and time as "yyyy年MM月dd日  HH:mm:ss".</summary>
    public static string getCurrentTimeEx()
    {
        // Invariant culture keeps ':' as the separator whatever the user's culture says.
        return Clock.GetLocalNow().DateTime.ToString("yyyy年MM月dd日  HH:mm:ss", CultureInfo.InvariantCulture);
    }
}
