using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Desktop;

/// <summary>
/// The characters the game can show, read from the string values of every data file under the resources
/// folder (tables, templates, scenes), so the font's atlas holds them before the first frame.
/// </summary>
internal static class ShownCharacters
{
    public static HashSet<int> FromResources(string root)
    {
        var found = new HashSet<int>();
        if (!Directory.Exists(root)) return found;
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            string text;
            try { text = File.ReadAllText(file); }
            catch (IOException) { continue; }
            try { Collect(JToken.Parse(text), found); }
            catch (JsonException) { AddRunes(text, found); } // a broken file still names its characters
        }
        return found;
    }

    private static void Collect(JToken token, HashSet<int> into)
    {
        switch (token)
        {
            case JValue { Type: JTokenType.String } v:
                AddRunes((string)v, into);
                break;
            case JContainer c:
                foreach (var child in c.Children()) Collect(child, into);
                break;
        }
    }

    private static void AddRunes(string s, HashSet<int> into)
    {
        foreach (var r in s.EnumerateRunes())
            if (r.Value >= 0x80) into.Add(r.Value);
    }
}
