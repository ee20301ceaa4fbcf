using System.Numerics;
using Engine;
using NFramework;

/// <summary>
/// One panel showing one of each: a button that shows a tip, raises an event and hands out a pooled
/// spark; a timer task that counts seconds; a picture.
/// </summary>
public class HelloPanel : UIBase
{
    public const string Path = "UIPanel/HelloPanel";
    public const string HelloEvent = "OnHello";

    private HelloPanel_Link ui;
    private MTask everySecond;
    private int clicks, seconds;

    public override void Init(object[] args)
    {
        ui = GetComponent<HelloPanel_Link>();
        ui.Btn_Hello.OnClick.AddListener(SayHello);
        // Events are delivered later, on the main thread: the listener runs on a coming frame.
        EventDispatcher.AddEventListener<int>(HelloEvent, n => ui.Text_Clicks.Content = $"Clicks: {n}");
        // An int is milliseconds of game time; a block body keeps the plain callback (see the guide).
        everySecond = MTask.AddTask(1000, "hello: seconds", _ => { ui.Text_Seconds.Content = $"Seconds: {++seconds}"; }, -1);
        everySecond.Start();
    }

    private void SayHello()
    {
        UIManager.ShowTip("你好！Hello!", 2000);
        EventDispatcher.TriggerEvent(HelloEvent, ++clicks);
        var spark = ObjectPoolsManager.Instance.Spawn(Assets.Load<Template>("Templates/Spark"), new Vector3(540, 700, 0), Quaternion.Identity, UIManager.Instance.Canvas.Entity);
        ObjectPoolsManager.Instance.Despawn(spark, 1f);
    }

    public override void OnClose(object[] args) => MTask.RemoveTask(everySecond);
}
