namespace Save.Tests;

/// <summary>A test too long for every run: it runs only when the environment variable named is set.</summary>
public sealed class OptInFactAttribute : FactAttribute
{
    public OptInFactAttribute(string variable)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable))) Skip = $"runs only with {variable} set";
    }
}
