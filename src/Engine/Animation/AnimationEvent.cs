namespace Engine;

/// <summary>
/// A call an animator sends to its entity when its clip's play head passes <see cref="Time"/>: every
/// component's method named <see cref="FunctionName"/> runs with <see cref="StringParameter"/>.
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName, string StringParameter = "");
