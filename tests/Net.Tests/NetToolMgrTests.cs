/*
 * Pins the exact output of the request signatures, first for plain text against known digests and
 * then for text signed with the configured key.
 */
using NFramework;

namespace Net.Tests;

public sealed class NetToolMgrTests
{
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9E107D9D372BB6826BD81D3542A419D6")]
    [InlineData("财神爷", "7CD10086511405CC1EAF87278E34F3ED")]
    public void ASignatureIsTheUpperCaseHexMd5OfTheUtf8Text(string text, string expected)
    {
        Assert.Equal(expected, NetToolMgr.DoSign(text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("time=1700000000000&uid=42")]
    [InlineData("财运")]
    public void TheKeyedSignatureSignsTheTextFollowedByTheShippedKey(string text)
    {
        string key = NetToolMgr.V2appSercetKey;
        Assert.Matches("^[0-9a-f]{40}$", key);
        Assert.Equal(DeploySettings.Current.SigningAppKey, key);
        // The key is appended directly, with no separator, before hashing.
        Assert.Equal(NetToolMgr.DoSign(text + key), NetToolMgr.DoSignWithTimeAddKey(text));
        Assert.NotEqual(NetToolMgr.DoSign(text), NetToolMgr.DoSignWithTimeAddKey(text));
    }
}
