namespace Engine;

/// <summary>Points of the frame where engine systems (tweens, the event system's input pass) plug in.</summary>
public enum FramePhase
{
    /// <summary>Right after input is read, before fixed steps.</summary>
    AfterInput,

    /// <summary>Step 7: tweens advance.</summary>
    Tweens,

    /// <summary>After late callbacks, before drawing.</summary>
    BeforeDraw,
}

/// <summary>A piece of the engine that runs once per frame at a fixed phase.</summary>
public interface IFrameSystem
{
    void RunFrame();
}
