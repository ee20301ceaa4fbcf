using Engine;
using NFramework;

/// <summary>The start-up component of the first scene: binds the panel manager, then opens the panel.</summary>
public class HelloLaunch : Component
{
    protected override void OnCreate()
    {
        UIManager.Instance.Init();
        UIManager.OpenUI(HelloPanel.Path);
    }
}
