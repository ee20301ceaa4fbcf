/*
 * Writes a small resource folder into a temporary directory, runs ShownCharacters.FromResources
 * over it and compares the set of characters found with an exact list.
 */
using Engine.Desktop;

namespace Gallery.Tests;

public class ShownCharactersTests
{
    [Fact]
    public void EveryStringOfEveryDataFileIsReadEscapesAndBrokenFilesIncluded()
    {
        string root = Path.Combine(Path.GetTempPath(), "shown-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Configs"));
        Directory.CreateDirectory(Path.Combine(root, "UIPanel"));
        try
        {
            File.WriteAllText(Path.Combine(root, "Configs", "Table.json"), "[{\"name\": \"苹果\", \"tags\": [[\"\\u9f8d\"]], \"price\": 12}]");
            File.WriteAllText(Path.Combine(root, "UIPanel", "Panel.tpl.json"), "{\"name\": \"P\", \"components\": [{\"type\": \"Text\", \"content\": \"上香\"}]}");
            // Cut off inside a string, so this is not valid JSON, yet 福 is still expected below.
            File.WriteAllText(Path.Combine(root, "UIPanel", "Broken.tpl.json"), "{\"content\": \"福");
            File.WriteAllText(Path.Combine(root, "notes.txt"), "鬼");

            var found = ShownCharacters.FromResources(root);

            Assert.Equal("上果福苹香龍", string.Concat(found.Select(char.ConvertFromUtf32).Order(StringComparer.Ordinal)));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
