using System.Globalization;
using NFramework;
using StbImageSharp;
using TestSupport;

namespace Worship.Tests;

/// <summary>The real program in a virtual display, driven by a script through the three worship screens.</summary>
public class WindowTests
{
    [WindowFact]
    public void TheShopTheBagAndTheInstrumentsDrawTheirListsInTheWindow()
    {
        var steps = new List<string>
        {
            "wait 0.5", "click Btn_Login", "wait 0.5", "screenshot {main}",
            "click Btn_Gongpin", "wait 0.5", "screenshot {shop}", "click Btn_Close", "wait 0.3",
            "click Btn_MoBai", "wait 0.5", "click Toggle_SelectAll", "wait 0.3", "screenshot {bag}", "click Btn_Close", "wait 0.3",
            "click Btn_FaQi", "wait 0.5", "screenshot {faqi}", "quit",
        };

        PlayRecord("lists",
            Shrine.GongPinRows.Select(r => new BagDataItem { gongpinId = r.GongPinId, count = 2 }).ToList(),
            Shrine.FaQiRows.Select(r => new FaQiDataItem { faQiId = r.FaQiId, leftPanCount = 0 }).ToList(),
            steps, shot =>
            {
                // The list items are drawn on their cream card; the shrine itself has next to none of it.
                var card = Load(Path.Combine(AppContext.BaseDirectory, "content/Resources/UI/item_bg.png"));
                var cream = card.Pixel(card.Width / 2, card.Height / 2);
                Assert.True(Load(shot("main")).Share(cream) < 0.02, "the main screen shows no list cards");
                foreach (var screen in new[] { "shop", "bag", "faqi" })
                    Assert.True(Load(shot(screen)).Share(cream) > 0.15, $"the {screen} shows its list in the window");
            });
    }

    [WindowFact]
    public void AnInstrumentAddedAfterTheFirstRunIsRubbedAndRestoredInTheWindow()
    {
        var rows = Shrine.FaQiRows;
        var added = rows[^1];
        int limit = int.Parse(added.DayLimit);
        // The last instrument came to the table after this record was made; the others are rubbed out, so
        // the added one holds the only rub buttons. Rubbed out too, it is the last drawn of the video
        // buttons, the one a click by name reaches. It is at the list's end, shown once scrolled to.
        var steps = new List<string> { "wait 0.5", "click Btn_Login", "wait 0.5", "click Btn_FaQi", "wait 1.5", "scroll ListView_Scroll -20", "wait 1", "screenshot {faqi}" };
        for (int i = 0; i < limit; i++) steps.AddRange(new[] { "click panBtn", "wait 0.2" });
        steps.AddRange(new[] { "screenshot {rubbed}", "click adBtn", "wait 2", "screenshot {video}", "wait 4", "screenshot {restored}", "click Btn_Close", "wait 0.3", "quit" });

        var saved = PlayRecord("added", new List<BagDataItem>(),
            rows.SkipLast(1).Select(r => new FaQiDataItem { faQiId = r.FaQiId, leftPanCount = 0 }).ToList(), steps);

        Assert.Equal(limit, saved.faQiItems.Single(f => f.faQiId == added.FaQiId).leftPanCount);
        Assert.Equal(100UL + 10UL * (ulong)limit, ulong.Parse(saved.caifuzhi));
    }

    [WindowFact]
    public void EntriesWhoseRowsAreGoneAreNeitherShownNorOfferedInTheWindowAndStayInTheSave()
    {
        var bag = new List<BagDataItem> { new() { gongpinId = "gp_01", count = 2 }, new() { gongpinId = "gp_gone", count = 3 }, new() { gongpinId = "gp_02", count = 1 } };
        var faQis = Shrine.FaQiRows.Select(r => new FaQiDataItem { faQiId = r.FaQiId, leftPanCount = 1 })
            .Prepend(new FaQiDataItem { faQiId = "fq_gone", leftPanCount = 4 }).ToList();
        var steps = new List<string>
        {
            "wait 0.5", "click Btn_Login", "wait 0.5",
            "click Btn_MoBai", "wait 0.5", "click Toggle_SelectAll", "wait 0.3", "screenshot {bag}", "click Btn_Ok", "wait 1", "screenshot {worship}", "wait 4.5",
            "click Btn_FaQi", "wait 0.5", "screenshot {faqi}", "click Btn_Close", "wait 0.3", "quit",
        };

        var saved = PlayRecord("removed", bag, faQis, steps);

        Assert.Equal(new[] { ("gp_01", 1), ("gp_gone", 3) }, saved.bagItems.Select(b => (b.gongpinId, b.count)));
        Assert.Equal(4, saved.faQiItems.Single(f => f.faQiId == "fq_gone").leftPanCount);
        var bonus = Shrine.GongPinRows.Where(r => r.GongPinId is "gp_01" or "gp_02").Sum(r => int.Parse(r.AddGD));
        Assert.InRange(ulong.Parse(saved.caifuzhi), 100UL + (ulong)bonus, 100UL + (ulong)bonus + 9);
    }

    // Runs the program on a saved record and a script whose "{name}" marks screenshots; returns the record
    // it saved on quitting. The screenshots, found by name, can be looked at before they are deleted.
    private static PlayerData PlayRecord(string name, List<BagDataItem> bag, List<FaQiDataItem> faQis, List<string> steps,
        Action<Func<string, string>> lookAtShots = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"worship-{name}-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "PlayerData.json"), new PlayerData
        {
            version = "1.0.0",
            tongban = "88",
            caifuzhi = "100",
            lastLogin = Tools.GetTimeStampMilliseconds().ToString(CultureInfo.InvariantCulture),
            isShowPrivate = false,
            bagItems = bag,
            faQiItems = faQis,
        }.ToJson());
        var shots = steps.Where(s => s.StartsWith("screenshot ")).Select(s => s["screenshot ".Length..].Trim('{', '}')).ToList();
        string script = Path.Combine(dir, "script.txt");
        File.WriteAllLines(script, steps.Select(s => shots.Aggregate(s, (line, shot) => line.Replace("{" + shot + "}", Path.Combine(dir, shot + ".png")))));

        var (code, output) = WindowRun.Run("--data-dir", data, "--script", script);

        Assert.True(code == 0, output);
        foreach (var shot in shots) Assert.True(new FileInfo(Path.Combine(dir, shot + ".png")).Length > 10_000, shot);
        lookAtShots?.Invoke(shot => Path.Combine(dir, shot + ".png"));
        var saved = File.ReadAllText(Path.Combine(data, "PlayerData.json")).ToObj<PlayerData>();
        Directory.Delete(dir, true);
        return saved;
    }

    private static Png Load(string file)
    {
        Assert.True(File.Exists(file), "missing " + file);
        // Forces three bytes per pixel even for images with alpha, which the index arithmetic in
        // Png depends on.
        var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlue);
        return new Png(image.Width, image.Height, image.Data);
    }

    private sealed record Png(int Width, int Height, byte[] Data)
    {
        public (int R, int G, int B) Pixel(int x, int y)
        {
            // Rows are stored one after another: with a width of 10, pixel (2, 1) starts at (10 +
            // 2) * 3 = 36.
            int i = (y * Width + x) * 3;
            return (Data[i], Data[i + 1], Data[i + 2]);
        }

        /// <summary>Fraction of the pixels within a small distance of a colour.</summary>
        public double Share((int R, int G, int B) c)
        {
            // The three channel differences are summed: 8 + 8 + 7 = 23 counts as near, 8 + 8 + 8 =
            // 24 does not.
            int near = 0;
            for (int i = 0; i + 2 < Data.Length; i += 3)
                if (Math.Abs(Data[i] - c.R) + Math.Abs(Data[i + 1] - c.G) + Math.Abs(Data[i + 2] - c.B) < 24) near++;
            return near / (double)(Width * Height);
        }
    }
}
