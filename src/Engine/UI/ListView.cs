using System.Numerics;

namespace Engine;

/// <summary>
/// A vertical list of many rows that makes items only for the rows in view. Rows are asked for through
/// the item callback given to <see cref="InitListView"/>, in index order; the callback takes an item with
/// <see cref="NewListViewItem"/>, which hands back an item of that template that scrolled out (or a new
/// one), fills it and returns it, or returns null to leave the row empty. The list scrolls by the wheel
/// and by dragging, and clips its items to its rectangle. Each row's height is its item's height; rows
/// not yet seen count as high as the first item made.
/// </summary>
public sealed class ListView : Component, IWheelHandler, IDragHandler
{
    private readonly Dictionary<int, ListViewItem> shown = new();
    private readonly Dictionary<string, Stack<ListViewItem>> pool = new();
    private readonly List<int> scratch = new();
    private Func<ListView, int, ListViewItem> getItem;
    private float[] heights = Array.Empty<float>();
    // The rows' starts, made again only when what every row's extent rests on changes.
    private readonly RowOffsets rows = new();
    private bool rowsStale = true;
    private float rowsSpacing, rowsUnseen;
    private float defaultHeight = -1;
    private float scroll;
    private float velocity;
    private float lastViewport = -1;
    private bool dragging;
    private bool laying;
    private bool initialised;

    /// <summary>The templates items are made from, by name.</summary>
    public List<ListItemTemplate> ItemTemplates { get; set; } = new();

    /// <summary>Space between two rows, in canvas units.</summary>
    public float Spacing { get; set; }

    /// <summary>Space before the first row and after the last.</summary>
    public float Padding { get; set; }

    /// <summary>Distance one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>Keep gliding after a drag is let go.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>The rectangle that holds the items and moves when the list scrolls (made when not set).</summary>
    public RectTransform Content { get; set; }

    [Transient]
    public int ItemCount { get; private set; }

    /// <summary>Items showing rows now.</summary>
    public int ShownItemCount => shown.Count;

    /// <summary>Distance scrolled from the top, from 0 to <see cref="MaxScroll"/>.</summary>
    [Transient]
    public float ScrollPosition
    {
        get => scroll;
        set
        {
            velocity = 0;
            SetScroll(value);
        }
    }

    /// <summary>Height of all rows with spacing and padding.</summary>
    public float ContentHeight
    {
        get
        {
            if (ItemCount == 0) return 2 * Padding;
            EnsureRows();
            return (float)(Padding + rows.Total) - Spacing + Padding;
        }
    }

    public float MaxScroll => MathF.Max(0, ContentHeight - ViewportHeight);

    private float ViewportHeight => (Transform as RectTransform)?.Rect.Height ?? 0;

    /// <summary>The item showing a row, or null when the row is out of view or empty.</summary>
    public ListViewItem GetShownItemByIndex(int index) => shown.TryGetValue(index, out var item) ? item : null;

    /// <summary>Starts the list with a number of rows and the callback that fills them; scrolls to the top.</summary>
    public void InitListView(int itemCount, Func<ListView, int, ListViewItem> onGetItemByIndex)
    {
        ArgumentNullException.ThrowIfNull(onGetItemByIndex);
        getItem = onGetItemByIndex;
        initialised = true;
        EnsureContent();
        RecycleAll();
        ItemCount = Math.Max(0, itemCount);
        heights = new float[ItemCount];
        Array.Fill(heights, -1f);
        rowsStale = true;
        scroll = 0;
        velocity = 0;
        Layout();
    }

    /// <summary>An item of the named template: one waiting for reuse, or a new one.</summary>
    public ListViewItem NewListViewItem(string templateName)
    {
        if (pool.TryGetValue(templateName ?? "", out var stack))
        {
            while (stack.Count > 0)
            {
                var reused = stack.Pop();
                if (!reused.IsAlive || reused.Entity.IsDestroyRequested) continue;
                reused.Entity.SetActive(true);
                return reused;
            }
        }
        var entry = ItemTemplates?.FirstOrDefault(t => t != null && t.Name == templateName);
        if (entry?.Template == null)
        {
            EngineLog.Error($"List view '{Entity.Name}' has no item template named '{templateName}'.");
            return null;
        }
        EnsureContent();
        var e = Stage.Instantiate(entry.Template, Content.Entity);
        var item = e.GetComponent<ListViewItem>() ?? e.AddComponent<ListViewItem>();
        item.TemplateName = templateName;
        item.ListView = this;
        if (e.Transform is not Engine.RectTransform) e.AddComponent<RectTransform>();
        var rt = (RectTransform)e.Transform;
        // Rows hang from the top of the content; the template keeps its width and height.
        rt.SetLayout(new Vector2(rt.AnchorMin.X, 1), new Vector2(rt.AnchorMax.X, 1), new Vector2(rt.Pivot.X, 1), rt.SizeDelta);
        return item;
    }

    /// <summary>Changes the number of rows; shown rows are asked for again.</summary>
    public void SetListItemCount(int count, bool resetPos = true)
    {
        count = Math.Max(0, count);
        var old = heights;
        heights = new float[count];
        Array.Fill(heights, -1f);
        Array.Copy(old, heights, Math.Min(old.Length, count));
        ItemCount = count;
        rowsStale = true;
        if (resetPos)
        {
            scroll = 0;
            velocity = 0;
        }
        RecycleAll();
        Layout();
    }

    /// <summary>Asks the callback again for every row in view.</summary>
    public void RefreshAllShownItem()
    {
        RecycleAll();
        Layout();
    }

    /// <summary>Scrolls so that a row's top is at the top of the view (as far as the list allows).</summary>
    public void ScrollToIndex(int index)
    {
        if (index < 0 || index >= ItemCount) return;
        ScrollPosition = Start(index);
    }

    void IWheelHandler.OnWheel(PointerEvent e)
    {
        velocity = 0;
        SetScroll(scroll - e.Wheel * WheelStep);
    }

    void IDragHandler.OnDragStart(PointerEvent e)
    {
        dragging = true;
        velocity = 0;
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        float dy = e.CanvasDelta(Canvas.Of(Entity)).Y;
        SetScroll(scroll + dy);
        float dt = Clock.UnscaledDeltaTime;
        if (dt > 0) velocity = velocity * 0.5f + dy / dt * 0.5f;
    }

    void IDragHandler.OnDragEnd(PointerEvent e)
    {
        dragging = false;
        if (!Inertia) velocity = 0;
    }

    protected internal override void OnCreate()
    {
        if (Transform is not Engine.RectTransform) Entity.AddComponent<RectTransform>();
        if (Entity.GetComponent<RectMask>() == null) Entity.AddComponent<RectMask>();
        // The empty parts of the view must take the wheel and drags too.
        if (Entity.GetComponent<Graphic>() == null) Entity.AddComponent<Image>().Color = Color.Clear;
        EnsureContent();
    }

    protected internal override void OnFrame()
    {
        if (!initialised) return;
        if (!dragging && velocity != 0)
        {
            float dt = Clock.UnscaledDeltaTime;
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(velocity) < 1f) velocity = 0;
            float before = scroll;
            SetScroll(scroll + velocity * dt);
            if (scroll == before) velocity = 0;
        }
        float h = ViewportHeight;
        if (h != lastViewport) Layout();
    }

    private void SetScroll(float value)
    {
        float v = Math.Clamp(value, 0, MaxScroll);
        if (v == scroll && shown.Count > 0) return;
        scroll = v;
        Redraw.Request();
        Layout();
    }

    private void EnsureContent()
    {
        if (Content != null && Content.IsAlive) return;
        var e = new Entity(World.Require(), "Content", true, Entity);
        e.Layer = Entity.Layer;
        var rt = e.AddComponent<RectTransform>();
        rt.SetLayout(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero);
        rt.AnchoredPosition = Vector2.Zero;
        Content = rt;
    }

    private void EnsureRows()
    {
        float unseen = UnseenHeight;
        if (!rowsStale && rows.Count == ItemCount && rowsSpacing == Spacing && rowsUnseen == unseen) return;
        rows.Reset(ItemCount, ExtentOf);
        rowsStale = false;
        rowsSpacing = Spacing;
        rowsUnseen = unseen;
    }

    // The space a row takes: its height and the spacing after it, nothing for an empty row.
    private float ExtentOf(int i)
    {
        float h = HeightOf(i);
        return h > 0 ? h + Spacing : 0;
    }

    // Distance from the content's top to the row's top.
    private float Start(int i)
    {
        EnsureRows();
        return (float)(Padding + rows.Before(i));
    }

    private void SetHeight(int i, float h)
    {
        heights[i] = h;
        if (!rowsStale && rows.Count == ItemCount) rows.Set(i, ExtentOf(i));
    }

    // Before the first item exists its height is unknown: a row as tall as the view makes one item first.
    private float HeightOf(int i) => heights[i] >= 0 ? heights[i] : UnseenHeight;

    private float UnseenHeight => defaultHeight >= 0 ? defaultHeight : MathF.Max(1, ViewportHeight);

    private void Layout()
    {
        if (!initialised || laying || !IsAlive) return;
        laying = true;
        try
        {
            EnsureContent();
            float view = ViewportHeight;
            lastViewport = view;
            // New rows can change heights and so the rows in view: settle in a few rounds.
            for (int round = 0; round < 4; round++)
            {
                EnsureRows();
                scroll = Math.Clamp(scroll, 0, MaxScroll);
                int first = FirstVisible(scroll), last = LastVisible(scroll + view, first);
                RecycleOutside(first, last);
                bool changed = false;
                for (int i = first; i <= last && i < ItemCount; i++)
                {
                    if (shown.ContainsKey(i) || heights[i] == 0) continue;
                    var item = Fetch(i);
                    float h = item != null ? ((RectTransform)item.Transform).Rect.Height : 0;
                    if (defaultHeight < 0 && item != null) defaultHeight = h;
                    if (heights[i] != h) changed = true;
                    SetHeight(i, h);
                }
                if (!changed) break;
            }
            EnsureRows();
            var content = Content;
            content.SizeDelta = new Vector2(content.SizeDelta.X, ContentHeight);
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, scroll);
            foreach (var (i, item) in shown)
            {
                var rt = (RectTransform)item.Transform;
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -Start(i));
            }
            KeepDrawOrder();
        }
        finally
        {
            laying = false;
        }
    }

    // A recycled row goes where the pool had it among the content's children; put the shown rows back in
    // row order so each draws, and takes the pointer, as laid out.
    private void KeepDrawOrder()
    {
        scratch.Clear();
        scratch.AddRange(shown.Keys);
        scratch.Sort();
        int before = -1;
        bool inOrder = true;
        foreach (var i in scratch)
        {
            int at = shown[i].Entity.SiblingIndex;
            if (at < before) { inOrder = false; break; }
            before = at;
        }
        if (inOrder) return;
        foreach (var i in scratch) shown[i].Entity.SiblingIndex = int.MaxValue;
    }

    private int FirstVisible(float top)
    {
        // The tree finds the row whose extent reaches past the top; the top may fall in the spacing after it.
        int i = rows.FirstEndingPast(top - Padding);
        while (i < ItemCount && Start(i) + HeightOf(i) <= top) i++;
        return i;
    }

    private int LastVisible(float bottom, int first)
    {
        int last = first - 1;
        double y = first < ItemCount ? Start(first) : 0;
        for (int i = first; i < ItemCount && y < bottom; i++)
        {
            last = i;
            y += rows.ExtentOf(i);
        }
        return last;
    }

    private ListViewItem Fetch(int index)
    {
        ListViewItem item;
        try
        {
            item = getItem(this, index);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            item = null;
        }
        if (item == null || !item.IsAlive) return null;
        item.ItemIndex = index;
        item.ListView = this;
        shown[index] = item;
        return item;
    }

    private void RecycleOutside(int first, int last)
    {
        scratch.Clear();
        foreach (var i in shown.Keys)
            if (i < first || i > last) scratch.Add(i);
        foreach (var i in scratch) Recycle(i);
    }

    private void RecycleAll()
    {
        // Rows that were empty may have something to show now.
        for (int i = 0; i < heights.Length; i++)
        {
            if (heights[i] != 0) continue;
            heights[i] = -1;
            rowsStale = true;
        }
        scratch.Clear();
        scratch.AddRange(shown.Keys);
        foreach (var i in scratch) Recycle(i);
    }

    private void Recycle(int index)
    {
        var item = shown[index];
        shown.Remove(index);
        if (!item.IsAlive) return;
        item.ItemIndex = -1;
        item.Entity.SetActive(false);
        if (!pool.TryGetValue(item.TemplateName, out var stack)) pool[item.TemplateName] = stack = new Stack<ListViewItem>();
        stack.Push(item);
    }
}
