namespace Engine;

/// <summary>
/// Marks a part of the UI (a panel) whose buttons, toggles and sliders the keyboard reaches. The topmost
/// active scope, in drawing order, is the one <see cref="KeyboardNavigation"/> works on: Enter presses its
/// <see cref="DefaultButton"/>, Escape its <see cref="CancelButton"/>, Tab moves the focus over its widgets.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>What Enter presses when nothing has the focus; none for a scope without a main action.</summary>
    public Selectable DefaultButton { get; set; }

    /// <summary>What Escape presses; none for a scope that cannot be left.</summary>
    public Selectable CancelButton { get; set; }

    /// <summary>
    /// Drawn over the panels without being one (a guide): never the top scope itself, but its widgets join the
    /// top scope's for Tab.
    /// </summary>
    public bool Overlay { get; set; }
}
