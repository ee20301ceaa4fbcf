using Engine;
using NFramework;

/// <summary>
/// Desktop convenience: Escape presses the close button ("Btn_Close") of the topmost open panel that has
/// one. The main screen has none, so there Escape does nothing.
/// </summary>
public class EscapeKey : Component
{
    private const string CloseButtonName = "Btn_Close";

    protected override void OnFrame()
    {
        if (!Keyboard.WentDown(Key.Escape)) return;
        FindCloseButton()?.OnClick.Invoke();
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
