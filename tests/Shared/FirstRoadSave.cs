using Newtonsoft.Json.Linq;

namespace TestSupport;

/// <summary>The save a new player leaves after the first road: one video watched, one offering bought and offered.</summary>
internal static class FirstRoadSave
{
    /// <summary>Checks the save against the offering prices of the program's own tables.</summary>
    public static void Check(JObject saved, string programFolder, string output)
    {
        var prices = JArray.Parse(File.ReadAllText(Path.Combine(programFolder, "content/Resources/Configs/GongPin.json")))
            .Select(r => long.Parse((string)r["Price"])).ToList();
        long coins = long.Parse((string)saved["tongban"]);
        Assert.True(prices.Contains(88 + 10000 - coins), $"88 coins, +10000 for the video, less one offering: {coins} is not that\n{output}");
        Assert.True(long.Parse((string)saved["caifuzhi"]) > 100, "the worship raised the fortune\n" + output);
        Assert.Empty((JArray)saved["bagItems"]);
        Assert.False((bool)saved["isShowPrivate"]);
    }
}
