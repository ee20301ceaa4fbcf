using System.Globalization;
using NFramework;
using StbImageSharp;
using TestSupport;

namespace Worship.Tests;

/// <summary>The real program in a virtual display, driven by a script through the three worship screens.</summary>
public class WindowTests
{
    [Fact]
    public void TheShopTheBagAndTheInstrumentsDrawTheirListsInTheWindow()
    {
        if (WindowRun.XvfbRun == null)
        {
            Console.WriteLine("xvfb-run is not installed; the window test did not run");
            return;
        }
        string dir = Path.Combine(Path.GetTempPath(), "worship-window-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "PlayerData.json"), new PlayerData
        {
            version = "1.0.0",
            tongban = "88",
            caifuzhi = "100",
            lastLogin = Tools.GetTimeStampMilliseconds().ToString(CultureInfo.InvariantCulture),
            isShowPrivate = false,
            bagItems = Shrine.GongPinRows.Select(r => new BagDataItem { gongpinId = r.GongPinId, count = 2 }).ToList(),
            faQiItems = Shrine.FaQiRows.Select(r => new FaQiDataItem { faQiId = r.FaQiId, leftPanCount = 0 }).ToList(),
        }.ToJson());
        string Shot(string name) => Path.Combine(dir, name + ".png");
        string script = Path.Combine(dir, "script.txt");
        File.WriteAllLines(script, new[]
        {
            "wait 0.5", "click Btn_Login", "wait 0.5", $"screenshot {Shot("main")}",
            "click Btn_Gongpin", "wait 0.5", $"screenshot {Shot("shop")}", "click Btn_Close", "wait 0.3",
            "click Btn_MoBai", "wait 0.5", "click Toggle_SelectAll", "wait 0.3", $"screenshot {Shot("bag")}", "click Btn_Close", "wait 0.3",
            "click Btn_FaQi", "wait 0.5", $"screenshot {Shot("faqi")}", "quit",
        });

        var (code, output) = WindowRun.Run("--data-dir", data, "--script", script);

        Assert.True(code == 0, output);
        // The list items are drawn on their cream card; the shrine itself has next to none of it.
        var card = Load(Path.Combine(AppContext.BaseDirectory, "content/Resources/UI/item_bg.png"));
        var cream = card.Pixel(card.Width / 2, card.Height / 2);
        Assert.True(Load(Shot("main")).Share(cream) < 0.02, "the main screen shows no list cards");
        foreach (var screen in new[] { "shop", "bag", "faqi" })
            Assert.True(Load(Shot(screen)).Share(cream) > 0.15, $"the {screen} shows its list in the window");
        Directory.Delete(dir, true);
    }

    [Fact]
    public void ARecordSavedUnderOtherTablesPlaysThroughTheBagAndTheInstruments()
    {
        if (WindowRun.XvfbRun == null)
        {
            Console.WriteLine("xvfb-run is not installed; the window test did not run");
            return;
        }
        string dir = Path.Combine(Path.GetTempPath(), "worship-tables-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var rows = Shrine.FaQiRows;
        string added = rows[0].FaQiId;
        // The first instrument came to the table after this record was made; "fq_gone" and "gp_gone" left it.
        var faQis = rows.Skip(1).Select(r => new FaQiDataItem { faQiId = r.FaQiId, leftPanCount = 0 }).Prepend(new FaQiDataItem { faQiId = "fq_gone", leftPanCount = 4 });
        File.WriteAllText(Path.Combine(data, "PlayerData.json"), new PlayerData
        {
            version = "1.0.0",
            tongban = "88",
            caifuzhi = "100",
            lastLogin = Tools.GetTimeStampMilliseconds().ToString(CultureInfo.InvariantCulture),
            isShowPrivate = false,
            bagItems = new List<BagDataItem>
            {
                new() { gongpinId = "gp_01", count = 2 }, new() { gongpinId = "gp_gone", count = 3 }, new() { gongpinId = "gp_02", count = 1 },
            },
            faQiItems = faQis.ToList(),
        }.ToJson());
        string Shot(string name) => Path.Combine(dir, name + ".png");
        string script = Path.Combine(dir, "script.txt");
        File.WriteAllLines(script, new[]
        {
            "wait 0.5", "click Btn_Login", "wait 0.5",
            "click Btn_MoBai", "wait 0.5", "click Toggle_SelectAll", "wait 0.3", $"screenshot {Shot("bag")}", "click Btn_Ok", "wait 5.5",
            "click Btn_FaQi", "wait 0.5", $"screenshot {Shot("faqi")}", "click panBtn", "wait 0.5", $"screenshot {Shot("rubbed")}",
            "click Btn_Close", "wait 0.3", "quit",
        });

        var (code, output) = WindowRun.Run("--data-dir", data, "--script", script);

        Assert.True(code == 0, output);
        foreach (var shot in new[] { "bag", "faqi", "rubbed" }) Assert.True(new FileInfo(Shot(shot)).Length > 10_000, shot);
        var saved = File.ReadAllText(Path.Combine(data, "PlayerData.json")).ToObj<PlayerData>();
        Assert.Equal(new[] { ("gp_01", 1), ("gp_gone", 3) }, saved.bagItems.Select(b => (b.gongpinId, b.count)));
        var left = saved.faQiItems.ToDictionary(f => f.faQiId, f => f.leftPanCount);
        Assert.Equal(4, left["fq_gone"]);
        Assert.Equal(int.Parse(rows[0].DayLimit) - 1, left[added]);
        Assert.InRange(ulong.Parse(saved.caifuzhi), 100UL + 2 + 5 + 10, 100UL + 2 + 5 + 9 + 10);
        Directory.Delete(dir, true);
    }

    private static Png Load(string file)
    {
        Assert.True(File.Exists(file), "missing " + file);
        var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlue);
        return new Png(image.Width, image.Height, image.Data);
    }

    private sealed record Png(int Width, int Height, byte[] Data)
    {
        public (int R, int G, int B) Pixel(int x, int y)
        {
            int i = (y * Width + x) * 3;
            return (Data[i], Data[i + 1], Data[i + 2]);
        }

        /// <summary>Fraction of the pixels within a small distance of a colour.</summary>
        public double Share((int R, int G, int B) c)
        {
            int near = 0;
            for (int i = 0; i + 2 < Data.Length; i += 3)
                if (Math.Abs(Data[i] - c.R) + Math.Abs(Data[i + 1] - c.G) + Math.Abs(Data[i + 2] - c.B) < 24) near++;
            return near / (double)(Width * Height);
        }
    }
}
