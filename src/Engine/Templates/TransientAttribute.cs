namespace Engine;

/// <summary>Marks a public field or property that templates do not set and copies do not carry.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TransientAttribute : Attribute { }
