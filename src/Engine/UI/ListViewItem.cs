namespace Engine;

/// <summary>Put by a list view on the root of each item it makes; the same instance serves many rows in turn.</summary>
public sealed class ListViewItem : Component
{
    /// <summary>Free for the item callback: set it once the item's one-time set-up has run.</summary>
    [Transient]
    public bool IsInitHandlerCalled { get; set; }

    /// <summary>The row the item shows now (-1 while it waits for reuse).</summary>
    [Transient]
    public int ItemIndex { get; internal set; } = -1;

    /// <summary>The name of the template the item was made from.</summary>
    [Transient]
    public string TemplateName { get; internal set; } = "";

    /// <summary>The list view that made the item.</summary>
    [Transient]
    public ListView ListView { get; internal set; }

    public RectTransform RectTransform => Transform as RectTransform;
}
