namespace Engine;

/// <summary>A packaged resource: its name (the last part of its path) and its resource path.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    /// <summary>Resource path without extension, or "" for an asset made at run time.</summary>
    public string ResourcePath { get; internal set; } = "";

    public override string ToString() => $"{Name} ({GetType().Name})";
}
