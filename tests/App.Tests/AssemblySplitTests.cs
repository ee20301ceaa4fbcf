/*
 * Loads the assemblies by name and reads their references and type namespaces through reflection,
 * so a wrong dependency or a misplaced type fails here without running the game.
 */
using System.Reflection;

namespace App.Tests;

/// <summary>The framework stands on the engine alone; the game holds none of the framework's types.</summary>
public class AssemblySplitTests
{
    private static Assembly Load(string name) => Assembly.Load(new AssemblyName(name));

    [Fact]
    public void TheFrameworkReferencesNoGameAssembly()
    {
        // Lists direct references only, not those reached through another assembly.
        var references = Load("NFramework").GetReferencedAssemblies().Select(r => r.Name).ToList();
        Assert.Contains("Engine", references);
        Assert.DoesNotContain("Shrine", references);
        Assert.DoesNotContain("AdPlatform", references);
        Assert.DoesNotContain("ShrineApp", references);
    }

    [Fact]
    public void EveryFrameworkTypeLivesInTheFrameworkAssembly()
    {
        var framework = Load("NFramework");
        // Without this, a renamed namespace would leave the search for strays below empty and
        // passing.
        Assert.Contains(framework.GetTypes(), t => t.Namespace == "NFramework");
        foreach (var name in new[] { "Shrine", "ShrineApp" })
        {
            // Types outside a namespace have a null one, hence the null check; the prefix also
            // catches nested namespaces.
            var strays = Load(name).GetTypes().Where(t => t.Namespace?.StartsWith("NFramework") == true).Select(t => t.FullName);
            Assert.Empty(strays);
        }
    }
}
