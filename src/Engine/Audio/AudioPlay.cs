namespace Engine;

/// <summary>One start of a voice as the recorder saw it.</summary>
public sealed record AudioPlay(string ClipName, string ClipPath, string SourcePath, bool OneShot, bool Loop, float Volume, double RealTime, double GameTime);
