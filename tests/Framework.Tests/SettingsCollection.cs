namespace Framework.Tests;

/// <summary>Tests that replace the settings in force, or depend on them, run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class SettingsCollection
{
    public const string Name = "deployment settings";
}
