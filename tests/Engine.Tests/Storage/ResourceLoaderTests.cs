/*
 * Tests ResourceLoader on real files: finding resources by a path relative to the root without
 * extension, refusing paths that are malformed or leave the root, and replacing whole files when
 * writing. Loads answer a failure with null and writes with false, so each test pairs the result
 * with the captured log. The write tests also list the folder afterwards, to show that no
 * temporary file stays behind.
 */
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class ResourceLoaderTests
{
    [Fact]
    public void ResourcesAreFoundByPathWithoutExtension()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("UI"));
        File.WriteAllText(folder.File("Level1.json"), "{\"level\":[]}");
        File.WriteAllText(folder.File("Notes.txt"), "notes");
        File.WriteAllText(folder.File("UI/ShopGrid.json"), "grid");
        File.WriteAllBytes(folder.File("Tile.png"), [1, 2, 3]);
        File.WriteAllBytes(folder.File("Sky.jpg"), [4]);
        var log = Log.Captured();
        var loader = new ResourceLoader(folder.Path, log);

        Assert.Equal(folder.Path, loader.Root);
        Assert.Equal("{\"level\":[]}", loader.LoadText("Level1"));
        Assert.Equal("notes", loader.LoadText("Notes"));
        Assert.Equal("grid", loader.LoadText("UI/ShopGrid"));
        Assert.Equal("grid"u8.ToArray(), loader.LoadBytes("UI/ShopGrid"));
        Assert.Equal(folder.File("Tile.png"), loader.LoadPicturePath("Tile"));
        Assert.Equal(folder.File("Sky.jpg"), loader.LoadPicturePath("Sky"));
        // Exists is asked for a text and a picture, so it has to know the extensions of both
        // kinds.
        Assert.True(loader.Exists("UI/ShopGrid"));
        Assert.True(loader.Exists("Tile"));
        Assert.False(loader.Exists("Level2"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// "Level1.json" is a file the test creates, yet asking for it with its extension finds
    /// nothing. "UI/../../secret" goes down one folder and up two, so it ends outside although it
    /// starts inside.
    /// </summary>
    public static TheoryData<string, string> BadPaths => new()
    {
        { "Level9", "not found" },
        { "UI/Missing", "not found" },
        { "Level1.json", "not found" },
        { "../secret", "leads outside" },
        { "UI/../../secret", "leads outside" },
        { "/etc/passwd", "is not a resource path" },
        { "", "is not a resource path" },
        { "UI/", "is not a resource path" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void AMissingOrOutsideResourceGivesNullAndAnErrorNamingIt(string path, string reason)
    {
        using var outer = new TempFolder();
        // The root is a subfolder so that "../secret" names files that exist, a text and a
        // picture. A loader that followed the path would return their content, and the null checks
        // would fail.
        var root = Path.Combine(outer.Path, "res");
        Directory.CreateDirectory(Path.Combine(root, "UI"));
        File.WriteAllText(Path.Combine(root, "Level1.json"), "{}");
        File.WriteAllText(Path.Combine(outer.Path, "secret.txt"), "outside the root");
        File.WriteAllBytes(Path.Combine(outer.Path, "secret.png"), [9]);
        var log = Log.Captured();
        var loader = new ResourceLoader(root, log);

        Assert.Null(loader.LoadText(path));
        Assert.Null(loader.LoadBytes(path));
        Assert.Null(loader.LoadPicturePath(path));
        Assert.False(loader.Exists(path));
        // Exists is a question, not a failed load: it logs only a refused path.
        var expected = reason == "not found" ? 3 : 4;
        Assert.Equal(expected, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains('"' + path + '"', StringComparison.Ordinal) && l.Text.Contains(reason, StringComparison.Ordinal)));
        // With the count above, this shows that the log holds nothing besides the expected errors.
        Assert.Equal(expected, log.Lines.Count);
    }

    [Fact]
    public void DotDotThatStaysInsideTheRootIsAResourcePath()
    {
        // No UI folder is made, so the ".." has to be resolved in the path itself and not by
        // walking the disk.
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("Level1.txt"), "one");
        var loader = new ResourceLoader(folder.Path, Log.Captured());

        Assert.Equal("one", loader.LoadText("UI/../Level1"));
    }

    [Fact]
    public void WritingReplacesTheWholeFileAndLeavesNoTemporaryFile()
    {
        using var folder = new TempFolder();
        var log = Log.Captured();
        var loader = new ResourceLoader(folder.Path, log);
        // The saves folder does not exist yet, so the first write has to create it.
        var target = folder.File("saves/shot.txt");

        Assert.True(loader.WriteText(target, "first, longer text"));
        // Shorter than the first text on purpose: writing over the old file without cutting it
        // would leave the tail of "first, longer text".
        Assert.True(loader.WriteText(target, "second"));
        Assert.True(loader.WriteBytes(folder.File("saves/data.bin"), [1, 2, 3]));

        Assert.Equal("second", File.ReadAllText(target));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(folder.File("saves/data.bin")));
        // The exact list would show a forgotten temporary file. It is sorted because GetFiles
        // promises no order.
        Assert.Equal<string>(["data.bin", "shot.txt"], Directory.GetFiles(folder.File("saves")).Select(f => Path.GetFileName(f)!).Order().ToArray());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AWriteThatFailsReturnsFalseLogsAndKeepsTheOldFile()
    {
        using var folder = new TempFolder();
        var log = Log.Captured();
        var loader = new ResourceLoader(folder.Path, log);
        // A file where the parent folder should be makes the first write fail before there is
        // anything to rename.
        File.WriteAllText(folder.File("blocker"), "a file, not a folder");
        Directory.CreateDirectory(folder.File("taken"));
        File.WriteAllText(folder.File("taken/keep.txt"), "kept");

        Assert.False(loader.WriteText(folder.File("blocker/inside.txt"), "x"));
        // The target is a folder: the rename fails after the temporary file was written.
        Assert.False(loader.WriteText(folder.File("taken"), "x"));

        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("cannot be written", StringComparison.Ordinal)));
        Assert.Equal("kept", File.ReadAllText(folder.File("taken/keep.txt")));
        // Checks the folder that holds both targets: the failed rename must have removed its
        // temporary file.
        Assert.Equal<string>(["blocker", "taken"], Directory.GetFileSystemEntries(folder.Path).Select(f => Path.GetFileName(f)!).Order().ToArray());
    }
}
