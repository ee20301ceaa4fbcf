/*
 * Exercises the list view through a fixture whose item callback records what the list asks of it.
 * The `Rows` constructor builds the scene and initialises the list, which already calls back for
 * the first visible rows, so a test can assert as soon as the fixture exists. Tests then scroll,
 * drag, refresh or change the count, and compare the recorded requests with the rows found on
 * screen. Rows are 100 high and the view 800 unless a test says otherwise, which is where the
 * expected indices and offsets come from.
 */
using System.Numerics;
using Engine;

namespace EngineUI.Tests;

public class ListViewTests
{
    private const string RowTemplate = """
        { "name": "Row", "components": [ { "type": "RectTransform", "AnchorMin": [0, 0.5], "AnchorMax": [1, 0.5], "SizeDelta": [0, 100] },
                                         { "type": "Image" } ],
          "children": [ { "name": "label", "components": [ { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                                                           { "type": "Text" } ] } ] }
        """;

    /// <summary>
    /// Owns the resources, scene and list for one test and must be disposed. The collections are
    /// filled by the item callback and grow over the whole test, so a test clears `Asked` when it
    /// wants just the requests of its next step.
    /// </summary>
    private sealed class Rows : IDisposable
    {
        public readonly TempResources Res = new();
        public readonly UiScene Ui;
        public readonly ListView List;
        public readonly List<int> Asked = new();
        public readonly Dictionary<ListViewItem, int> SetUps = new();
        public readonly HashSet<ListViewItem> Instances = new();
        /// <summary>
        /// Decides which rows the callback leaves empty. The initialiser runs before the
        /// constructor body, which matters because `InitListView` calls back from there. A change
        /// made later takes effect only when a row is asked for again.
        /// </summary>
        public Func<int, bool> Empty = _ => false;

        public Rows(int count, float viewHeight = 800, float spacing = 0)
        {
            // The template has to be on disk before `Assets.Load` looks it up below.
            Res.Write("Items/Row.tpl.json", RowTemplate);
            Ui = new UiScene();
            var e = Ui.Box("ListView_Scroll", null, 540, 960, 600, viewHeight);
            List = e.AddComponent<ListView>();
            List.Spacing = spacing;
            List.Inertia = false;
            List.ItemTemplates.Add(new ListItemTemplate { Name = "Row", Template = Assets.Load<Template>("Items/Row") });
            List.InitListView(count, GetItem);
        }

        private ListViewItem GetItem(ListView list, int index)
        {
            Asked.Add(index);
            if (Empty(index)) return null;
            var item = list.NewListViewItem("Row");
            Instances.Add(item);
            // A reused item keeps this flag, so its set-up is counted once for each instance and
            // not for each row it goes on to show. Without the check, `SetUps` would count every
            // request.
            if (!item.IsInitHandlerCalled)
            {
                item.IsInitHandlerCalled = true;
                SetUps[item] = SetUps.GetValueOrDefault(item) + 1;
            }
            // Written on each request, since a reused item still carries the text of the row it
            // showed before.
            item.Entity.Find("label").GetComponent<Text>().Content = "row " + index;
            return item;
        }

        /// <summary>Rows whose items are on screen, top to bottom by their drawn position.</summary>
        public List<int> ShownRows()
        {
            // Canvas y grows upwards, so the negated top edge sorts from top to bottom. Sorting by
            // position and not by index lets callers detect rows drawn in the wrong order.
            var list = new List<(float Top, int Row)>();
            for (int i = 0; i < List.ItemCount; i++)
            {
                var item = List.GetShownItemByIndex(i);
                if (item == null) continue;
                Assert.True(item.Entity.ActiveInHierarchy);
                Assert.Equal("row " + i, item.Entity.Find("label").GetComponent<Text>().Content);
                list.Add((-((RectTransform)item.Transform).CanvasRect.YMax, i));
            }
            return list.OrderBy(x => x.Top).Select(x => x.Row).ToList();
        }

        /// <summary>
        /// The scene goes first, while the resources its items were loaded from are still there.
        /// </summary>
        public void Dispose()
        {
            Ui.Dispose();
            Res.Dispose();
        }
    }

    [Fact]
    public void AHundredRowsWithRoomForEightMakeEightItemsInIndexOrder()
    {
        using var rows = new Rows(100);
        // A view of 800 holds 800 / 100 = 8 rows, and a ninth request would mean the list builds
        // rows nobody can see.
        Assert.Equal(Enumerable.Range(0, 8), rows.Asked);
        Assert.Equal(8, rows.List.ShownItemCount);
        Assert.Equal(8, rows.Instances.Count);
        Assert.Equal(Enumerable.Range(0, 8), rows.ShownRows());
        // Row 0 hangs from the top of the view, row 1 right under it.
        var view = rows.List.Entity.GetComponent<RectTransform>().CanvasRect;
        var r0 = ((RectTransform)rows.List.GetShownItemByIndex(0).Transform).CanvasRect;
        var r1 = ((RectTransform)rows.List.GetShownItemByIndex(1).Transform).CanvasRect;
        Assert.Equal(view.YMax, r0.YMax, 2);
        Assert.Equal(r0.Y, r1.YMax, 2);
        Assert.Equal(view.Width, r0.Width, 2);
        Assert.Equal(10000f, rows.List.ContentHeight);
    }

    [Fact]
    public void ScrollingReusesItemsAndEachInstanceIsSetUpOnce()
    {
        using var rows = new Rows(100);
        var point = UiDriver.ScreenPoint(rows.List);
        // Five notches of 120 scroll 600 down: rows 6 to 13 are in view.
        rows.Ui.Driver.Scroll(point, -5);
        Assert.Equal(600f, rows.List.ScrollPosition);
        Assert.Equal(Enumerable.Range(6, 8), rows.ShownRows());
        // Dragging up by 2000 canvas units scrolls further down.
        rows.Ui.Driver.Drag(point, point - new Vector2(0, 2000), steps: 10);
        // The drag adds 2000 to the 600 already scrolled, and 2600 / 100 makes row 26 the first
        // one shown. One decimal of tolerance absorbs rounding over the ten drag steps.
        Assert.Equal(2600f, rows.List.ScrollPosition, 1);
        Assert.Equal(Enumerable.Range(26, 8), rows.ShownRows());
        // Then to the end, which stops at the last row.
        rows.Ui.Driver.Scroll(point, -1000);
        // The content is 100 × 100 = 10,000 high and the view 800, so the furthest position is
        // 9200, although the notches ask for far more.
        Assert.Equal(9200f, rows.List.ScrollPosition);
        Assert.Equal(Enumerable.Range(92, 8), rows.ShownRows());
        // Reused items draw, and take the pointer, in row order, as a player sees them.
        var drawn = Enumerable.Range(92, 8).Select(i => rows.List.GetShownItemByIndex(i).Entity.SiblingIndex).ToList();
        Assert.Equal(drawn.Order(), drawn);

        // Eight rows fill the view when it lines up with a row edge, while a position in between,
        // such as 650, cuts two rows and shows nine. More instances than that would mean items
        // were created where one could be reused.
        Assert.InRange(rows.Instances.Count, 8, 9);
        Assert.All(rows.SetUps.Values, n => Assert.Equal(1, n));
        Assert.Equal(rows.Instances.Count, rows.SetUps.Count);
        // Rows were asked for in index order whenever several came into view at once.
        int at = rows.Asked.IndexOf(92);
        Assert.Equal(Enumerable.Range(92, 8), rows.Asked.Skip(at).Take(8));
    }

    [Fact]
    public void ANewCountARefreshAndEmptyRows()
    {
        using var rows = new Rows(100, spacing: 20);
        rows.Ui.Driver.Scroll(UiDriver.ScreenPoint(rows.List), -3);
        rows.List.SetListItemCount(3);
        // Three rows are shorter than the view, so the earlier scroll offset is no longer
        // reachable and must drop to zero.
        Assert.Equal(0f, rows.List.ScrollPosition);
        Assert.Equal(new[] { 0, 1, 2 }, rows.ShownRows());
        Assert.Equal(3 * 100 + 2 * 20, rows.List.ContentHeight);

        // Cleared so that the next assertion sees the refresh alone, without the requests from
        // building and scrolling.
        rows.Asked.Clear();
        rows.List.RefreshAllShownItem();
        Assert.Equal(new[] { 0, 1, 2 }, rows.Asked);

        // A row the callback leaves empty takes no room.
        rows.Empty = i => i == 1;
        rows.List.RefreshAllShownItem();
        Assert.Equal(new[] { 0, 2 }, rows.ShownRows());
        var r0 = ((RectTransform)rows.List.GetShownItemByIndex(0).Transform).CanvasRect;
        var r2 = ((RectTransform)rows.List.GetShownItemByIndex(2).Transform).CanvasRect;
        // Row 2 sits a single gap of 20 under row 0, so the empty row takes away its own spacing
        // along with its height.
        Assert.Equal(r0.Y - 20, r2.YMax, 2);
        // Items waiting for reuse stay, inactive, under the content.
        Assert.Equal(2, rows.List.Content.Entity.Children.Count(c => c.ActiveSelf));

        rows.List.SetListItemCount(0);
        Assert.Equal(0, rows.List.ShownItemCount);
    }

    [Fact]
    public void ItemsOutsideTheViewAreClippedAndAButtonInAnItemIsClickable()
    {
        using var rows = new Rows(100);
        var item = rows.List.GetShownItemByIndex(2);
        var button = item.Entity.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        rows.Ui.Driver.Click(button);
        Assert.Equal(1, clicks);
        // Row 8 would sit just below the view; it does not exist, and nothing there takes a hit.
        var view = rows.List.Entity.GetComponent<RectTransform>().CanvasRect;
        // `view.Y` is the lower edge, so 50 below it is the middle of the strip that row 8 would
        // cover.
        Assert.Null(EventSystem.RaycastAt(rows.Ui.Screen(540, view.Y - 50)));
        Assert.Null(rows.List.GetShownItemByIndex(8));
    }

    [Fact]
    public void AnUnknownTemplateNameGivesNoItemAndAnError()
    {
        using var rows = new Rows(5);
        var errors = new List<string>();
        // Held in a variable so that the same delegate can be removed afterwards. The log is
        // static, and a receiver left behind would go on collecting messages from other tests.
        LogReceiver receive = (m, s, k) => { if (k == LogKind.Error) errors.Add(m); };
        EngineLog.AddReceiver(receive);
        try
        {
            Assert.Null(rows.List.NewListViewItem("Nope"));
        }
        finally
        {
            EngineLog.RemoveReceiver(receive);
        }
        Assert.Contains(errors, m => m.Contains("'Nope'"));
    }
}
