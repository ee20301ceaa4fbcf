/*
 * Pins down the text cipher and the file hash in Tools: the length of the Base64 output, round
 * trips, the errors for bad input, and agreement with fixed reference values. EncryptString and
 * DecryptString take their key and IV from the settings loaded last through DeploySettings. One
 * test replaces those settings and loads the shipped ones again, so the class shares a collection
 * with other users of the settings.
 */
using System.Security.Cryptography;
using NFramework;
using Newtonsoft.Json.Linq;

namespace Framework.Tests;

[Collection(SettingsCollection.Name)]
public class ToolsCipherTests
{
    /// <summary>
    /// The mark takes 3 bytes and padding adds at least one, so 16 bytes of content spill into a
    /// second block. Base64 turns 16 bytes into 24 characters and 32 bytes into 44.
    /// </summary>
    [Theory]
    [InlineData("a", 24)]                 // mark + 1 byte: one block
    [InlineData("abcdefghijklm", 44)]     // mark + 13 bytes = 16: padding needs a second block
    [InlineData("abcdefghijkl", 24)]      // mark + 12 bytes = 15: still one block
    public void CipherTextLengthFollowsTheBlocks(string text, int expected)
    {
        Assert.Equal(expected, Tools.EncryptString(text).Length);
    }

    [Theory]
    [InlineData("x")]
    [InlineData("财神爷保佑，铜板+10000！")]
    [InlineData("{\"tongban\":\"100\",\"caifuzhi\":\"20\",\"name\":\"膜拜\"}")]
    [InlineData("\uFEFF starts with a mark of its own")]
    [InlineData("emoji 🧧 and line\nbreaks\r\n")]
    public void RoundTripGivesTheSameText(string text)
    {
        string cipher = Tools.EncryptString(text);
        Assert.Matches("^[A-Za-z0-9+/]+=*$", cipher);
        Assert.Equal(text, Tools.DecryptString(cipher));
    }

    [Fact]
    public void LongTextRoundTrips()
    {
        // Each repeat is 14 bytes in UTF-8, so about 70,000 bytes pass through, far more than one
        // block or a small buffer.
        string text = string.Concat(Enumerable.Repeat("财运值+13! ", 5000));
        Assert.Equal(text, Tools.DecryptString(Tools.EncryptString(text)));
    }

    [Fact]
    public void EmptyInputsFailNamingTheArgument()
    {
        // Assert.Throws wants the exact type, so an empty string must raise ArgumentNullException
        // just as null does.
        Assert.Equal("plainText", Assert.Throws<ArgumentNullException>(() => Tools.EncryptString("")).ParamName);
        Assert.Equal("plainText", Assert.Throws<ArgumentNullException>(() => Tools.EncryptString(null)).ParamName);
        Assert.Equal("cipherText", Assert.Throws<ArgumentNullException>(() => Tools.DecryptString("")).ParamName);
    }

    [Fact]
    public void BadCipherTextFailsWithTheDecodersOrTheCiphersError()
    {
        Assert.Throws<FormatException>(() => Tools.DecryptString("not base64!"));
        string cipher = Tools.EncryptString("some text for the padding check");
        byte[] bytes = Convert.FromBase64String(cipher);
        bytes[^1] ^= 0x5A; // the last block now deciphers to a wrong padding
        Assert.ThrowsAny<CryptographicException>(() => Tools.DecryptString(Convert.ToBase64String(bytes)));
        // Valid Base64, but 5 bytes are not a whole number of 16-byte blocks, so the cipher fails
        // and not the decoder.
        Assert.ThrowsAny<CryptographicException>(() => Tools.DecryptString(Convert.ToBase64String(new byte[5])));
    }

    [Fact]
    public void KeyAndIVComeFromTheSettingsFile()
    {
        // Reference cipher texts made outside .NET with the key "testkey123456789" and IV "testiv9876543210".
        using var dir = new TempDir();
        string shipped = Path.Combine(AppContext.BaseDirectory, "settings.json");
        // Starts from the shipped settings and changes just the two cipher values, so the rest of
        // the document stays as Load expects it. Both new values are 16 characters long.
        var doc = JObject.Parse(File.ReadAllText(shipped));
        doc["cipher"]["key"] = "testkey123456789";
        doc["cipher"]["iv"] = "testiv9876543210";
        File.WriteAllText(dir["settings.json"], doc.ToString());
        try
        {
            DeploySettings.Load(dir["settings.json"]);
            Assert.Equal("testkey123456789", Tools.Key);
            Assert.Equal("testiv9876543210", Tools.IV);
            Assert.Equal("+/73xBKHM4xoNILQMpgpZw==", Tools.EncryptString("财神 hello"));
            Assert.Equal("财神 hello", Tools.DecryptString("+/73xBKHM4xoNILQMpgpZw=="));
            // Written without the mark: read back all the same.
            Assert.Equal("a", Tools.DecryptString("XyIXrNDsYoqljcywqnaRsA=="));
        }
        finally
        {
            // The settings are static; without this reload, later tests would encrypt with the
            // test key.
            DeploySettings.Load(shipped);
        }
        // The same text must now give another result, which proves that the shipped key and IV are
        // back in force.
        Assert.NotEqual("+/73xBKHM4xoNILQMpgpZw==", Tools.EncryptString("财神 hello"));
    }

    [Fact]
    public void Md5OfFilesInLowerCaseHex()
    {
        using var dir = new TempDir();
        // The well-known MD5 of empty input; the one for "abc" follows. WriteAllText adds no byte
        // order mark, so that file holds exactly three bytes.
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Tools.GetMD5HashFromFile(dir.File("empty.bin")));
        File.WriteAllText(dir["abc.txt"], "abc");
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Tools.GetMD5HashFromFile(dir["abc.txt"]));
        var e = Assert.ThrowsAny<Exception>(() => Tools.GetMD5HashFromFile(dir["missing.bin"]));
        Assert.StartsWith("GetMD5HashFromFile() fail,error:", e.Message);
        // The wrapper must keep the cause as InnerException and repeat its message after the
        // prefix.
        Assert.Equal("GetMD5HashFromFile() fail,error:" + e.InnerException.Message, e.Message);
    }
}
