/*
 * Builds ZIP archives in memory with Samples.Zip and checks what AssetArchive makes of them: the
 * paths its entries load under, the kinds they load as, and what is left after unloading. A second
 * test feeds it bytes that are no archive and a template that does not parse, and counts the
 * logged errors. xUnit makes a new instance for each test, so each one gets its own HeadlessHost
 * and disposes it.
 */
using System.Text;
using Engine;

namespace Net.Tests;

public sealed class AssetArchiveTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void EntriesLoadByPathAndKindInArchiveOrder()
    {
        var archive = AssetArchive.FromBytes(Samples.Zip(
            ("readme.txt", "words"),
            ("Roles/E_Dragon.tpl.json", Samples.RoleTemplate),
            ("Roles/E_Dragon.json", "{\"not\":\"a template\"}"),
            ("Roles/skin.png", Samples.Png),
            ("../escape.tpl.json", Samples.RoleTemplate),
            ("Roles/second.tpl.json", """{ "name": "Second" }""")), "roles");

        Assert.Equal("roles", archive.Name);
        // Paths lose their extension, so the two E_Dragon entries share one path, and the entry
        // that climbs out with ".." is left out.
        Assert.Equal(new[] { "readme", "Roles/E_Dragon", "Roles/skin", "Roles/second" }, archive.Paths);
        // Name comes from the entry's file name; RootName below comes from the JSON's "name".
        Assert.Equal(new[] { "E_Dragon", "second" }, archive.LoadAll<Template>().Select(t => t.Name));
        Assert.Equal("DragonRoot", archive.Load<Template>("Roles/E_Dragon").RootName);
        Assert.Equal("{\"not\":\"a template\"}", archive.Load<TextAsset>("Roles/E_Dragon").Text);
        Assert.Equal(1, archive.Load<Picture>("Roles/skin").Width);
        Assert.Null(archive.Load<Picture>("readme"));

        var entity = Stage.Instantiate(archive.Load<Template>("Roles/E_Dragon"));
        archive.Unload();
        Assert.True(archive.IsUnloaded);
        Assert.Null(archive.Load<Template>("Roles/E_Dragon"));
        Assert.Empty(archive.LoadAll<Template>());
        Assert.Equal("DragonRoot", entity.Name);
        Assert.NotNull(entity.Find("Tail"));
    }

    [Fact]
    public void BytesThatAreNotAnArchiveOrAMalformedTemplateGiveNothing()
    {
        using var log = new LogCapture();
        Assert.Null(AssetArchive.FromBytes(Encoding.UTF8.GetBytes("plain text"), "x"));
        Assert.Null(AssetArchive.FromBytes(Array.Empty<byte>(), "y"));
        var broken = AssetArchive.FromBytes(Samples.Zip(("bad.tpl.json", "{ not json")), "z");
        Assert.Null(broken.Load<Template>("bad"));
        // Two refused archives and one unreadable template make three errors.
        Assert.Equal(3, log.Errors.Count);
    }
}
