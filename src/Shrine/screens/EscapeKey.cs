using Engine;
using NFramework;

/// <summary>
/// Desktop convenience: Escape presses the close button ("Btn_Close") of the topmost open panel that has
/// one, if the player could press it too: a button covered by something drawn over it (a playing video)
/// is left alone. The main screen has none, so there Escape does nothing.
/// </summary>
public class EscapeKey : Component
{
    private const string CloseButtonName = "Btn_Close";

    protected override void OnFrame()
    {
        if (!Keyboard.WentDown(Key.Escape)) return;
        var button = FindCloseButton();
        if (button != null && IsUncovered(button)) button.OnClick.Invoke();
    }

    private static bool IsUncovered(Button button)
    {
        var canvas = Canvas.Of(button.Entity);
        if (canvas == null || button.Transform is not RectTransform rt) return false;
        var hit = EventSystem.RaycastAt(canvas.CanvasToScreen(rt.CanvasRectCenter()));
        for (var e = hit?.Entity; e != null; e = e.Parent)
            if (e == button.Entity) return true;
        return false;
    }

    private static Button FindCloseButton()
    {
        var canvas = UIManager.Instance.Canvas?.Entity;
        if (canvas == null) return null;
        for (int i = canvas.ChildCount - 1; i >= 0; i--)
        {
            var child = canvas.GetChild(i);
            if (!child.IsAlive || !child.ActiveInHierarchy || child.GetComponent<UIBase>() == null) continue;
            foreach (var button in child.GetComponentsInChildren<Button>())
                if (button.Entity.Name == CloseButtonName && button.IsActiveAndEnabled && button.Interactable) return button;
        }
        return null;
    }
}
