/*
 * Checks a list of ten thousand rows, some of them empty, against positions computed independently
 * by a plain running sum. The test scrolls through the whole list first so that heights are
 * measured, then jumps to scattered positions and compares which rows are shown and where they
 * stand. The model and the list must agree on row height, spacing and empty rows for this to hold.
 */
using Engine;

namespace EngineUI.Tests;

public class ListViewLongListTests
{
    private const string RowTemplate = """
        { "name": "Row", "components": [ { "type": "RectTransform", "AnchorMin": [0, 0.5], "AnchorMax": [1, 0.5], "SizeDelta": [0, 100] } ] }
        """;

    private const int Count = 10_000;
    private const float Spacing = 10, View = 800, Row = 100;

    /// <summary>
    /// Rows 3, 10, 17 and so on up to 9999 are empty, 1429 in total, which leaves 8571 rows that
    /// take room.
    /// </summary>
    private static bool IsEmpty(int i) => i % 7 == 3;

    [Fact]
    public void RowsOfALongListWithEmptyRowsStandWhereTheRowsAboveThemEnd()
    {
        using var res = new TempResources();
        res.Write("Items/Row.tpl.json", RowTemplate);
        using var ui = new UiScene();
        var list = ui.Box("ListView_Scroll", null, 540, 960, 600, View).AddComponent<ListView>();
        list.Spacing = Spacing;
        list.Inertia = false;
        list.ItemTemplates.Add(new ListItemTemplate { Name = "Row", Template = Assets.Load<Template>("Items/Row") });
        list.InitListView(Count, (l, i) => IsEmpty(i) ? null : l.NewListViewItem("Row"));

        // Down the whole list once, so every row's height is known.
        for (float at = 0; at < list.MaxScroll; at += View / 2) list.ScrollPosition = at;
        list.ScrollPosition = list.MaxScroll;

        var starts = new float[Count];
        float y = 0;
        for (int i = 0; i < Count; i++)
        {
            starts[i] = y;
            if (!IsEmpty(i)) y += Row + Spacing;
        }
        // The sum ends with a gap after the last row that the content doesn't have: 8571 × 110 -
        // 10 = 942,800.
        Assert.Equal(y - Spacing, list.ContentHeight);

        // At 105 the view's top falls in the gap between row 0, which ends at 100, and row 1,
        // which starts at 110. The last value jumps back up from the end.
        foreach (float at in new[] { 0f, 105f, 110f, 333_333f, 500_000f, list.MaxScroll, 7_777f })
        {
            list.ScrollPosition = at;
            float top = list.ScrollPosition, bottom = top + View;
            var expected = Enumerable.Range(0, Count)
                .Where(i => !IsEmpty(i) && starts[i] + Row > top && starts[i] < bottom).ToList();
            var shown = Enumerable.Range(0, Count).Where(i => list.GetShownItemByIndex(i) != null).ToList();
            Assert.Equal(expected, shown);
            foreach (int i in shown)
                Assert.Equal(-starts[i], ((RectTransform)list.GetShownItemByIndex(i).Transform).AnchoredPosition.Y);
        }
    }
}
