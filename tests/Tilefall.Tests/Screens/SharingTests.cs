/*
 * Follows a share from the captured frame to the player's answer, and checks the developer's
 * screenshot key. The constructor builds a world whose cache, screenshots, clipboard and opened
 * addresses can all be inspected. Share makes a routine that Owner runs; a frame later the picture
 * is in the cache and a ShareSheet is open, holding the game's input. Choosing a target or
 * dismissing the sheet adds an entry to _answers and, once no sheet is left, frees the input.
 */
using System.Buffers.Binary;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Tilefall.platform;
using Tilefall.scenes;
using Tilefall.screens;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Screens;

[Collection(GameCollection.Name)]
public sealed class SharingTests : IDisposable
{
    private const string StorePage = "https://play.google.com/store/apps/details?id=io.tilefall.game";

    private readonly GameWorld _game;
    /// <summary>
    /// Records the addresses the game asks to open, so the tests can compare them and no browser or
    /// folder window appears.
    /// </summary>
    private readonly RecordingUrlOpener _opener = new();
    /// <summary>
    /// One entry for each call of the callback, so a sheet that answers twice shows up as a second
    /// entry.
    /// </summary>
    private readonly List<(NativeShare.ShareResult Result, string? Target)> _answers = [];

    /// <summary>
    /// xUnit makes a new instance for each test, so the world, the opener and the answers start
    /// fresh every time. Cache and screenshots go to separate folders under the test's own data
    /// folder.
    /// </summary>
    public SharingTests()
    {
        _game = new GameWorld(configure: false, urlOpener: _opener);
        var world = _game.World;
        world.App.CacheFolder = Path.Combine(_game.DataFolder, "cache");
        world.Screen = new HeadlessScreen(540, 960) { ScreenshotFolder = Path.Combine(_game.DataFolder, "shots") };
        Owner = world.CreateObject("Sharer").AddComponent<Sharer>();
    }

    /// <summary>
    /// Routines need a component to run on; this one does nothing else.
    /// </summary>
    private Sharer Owner { get; }

    /// <summary>
    /// The name is fixed, so a later share overwrites the picture of an earlier one.
    /// </summary>
    private string SharedFile => Path.Combine(_game.World.App.CacheFolder, "shared img.png");

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheScreensCopyWritesTheDrawnFrameInTheCacheAndOffersTheStorePage()
    {
        Owner.StartRoutine(ScreenshotSharing.TakeScreenshotAndShare(_game.World));
        // Starting the routine writes nothing yet: the picture can be taken only once a frame has
        // been drawn.
        Assert.False(File.Exists(SharedFile));

        _game.Host.Step();

        Assert.Equal((540, 960), PngSize(SharedFile));
        var sheet = Assert.Single(_game.World.FindObjectsOfType<ShareSheet>());
        Assert.Equal([SharedFile], sheet.Request.Files);
        Assert.Equal("Subject goes here", sheet.Request.Subject);
        // The prefix and the identifier and nothing else: no space, no line break.
        Assert.Equal(StorePage, sheet.Request.Text);
        Assert.True(_game.World.Input.Blocked);

        sheet.Targets[0].Click();

        Assert.Equal(StorePage, ((RecordingClipboard)_game.World.App.Clipboard).Text);
        Assert.Contains(_game.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "Share");
        Assert.False(_game.World.Input.Blocked);
    }

    [Fact]
    public void TwoSharesInARowReplaceTheFileAndBothSheetsCarryItsPath()
    {
        Owner.StartRoutine(Share("one"));
        _game.Host.Step();
        // The new size marks the second picture, so the file's dimensions tell which of the two
        // shares wrote it last.
        _game.World.Screen.SetResolution(320, 480, fullscreen: false);
        Owner.StartRoutine(Share("two"));
        _game.Host.Step();

        Assert.Equal((320, 480), PngSize(SharedFile));
        Assert.Single(Directory.GetFiles(_game.World.App.CacheFolder));
        var sheets = _game.World.FindObjectsOfType<ShareSheet>();
        Assert.Equal(["one", "two"], sheets.Select(s => s.Request.Text));
        Assert.All(sheets, s => Assert.Equal([SharedFile], s.Request.Files));

        // Esc closes the sheet on top only, and the game's input stays held until the last one is gone.
        Press(Key.Escape);
        // Sheets are listed oldest first, so sheets[1] is the one on top and the first to close.
        Assert.Equal([(NativeShare.ShareResult.NotShared, (string?)null)], _answers);
        Assert.True(sheets[1].IsClosed);
        Assert.False(sheets[0].IsClosed);
        Assert.True(_game.World.Input.Blocked);

        Press(Key.Escape);
        Assert.Equal(2, _answers.Count);
        Assert.False(_game.World.Input.Blocked);
    }

    /// <summary>
    /// Choice, expected result and expected target. A dismissed sheet answers NotShared with null,
    /// while a target that was picked but failed answers NotShared with its own name, so a caller
    /// can tell the two apart.
    /// </summary>
    public static TheoryData<string, NativeShare.ShareResult, string?> Choices => new()
    {
        { "copy", NativeShare.ShareResult.Shared, NativeShare.ClipboardTarget },
        { "picture", NativeShare.ShareResult.Shared, NativeShare.PictureTarget },
        { "folder", NativeShare.ShareResult.Shared, NativeShare.FolderTarget },
        { "close", NativeShare.ShareResult.NotShared, null },
        { "backdrop", NativeShare.ShareResult.NotShared, null },
        { "escape", NativeShare.ShareResult.NotShared, null },
        { "pad back", NativeShare.ShareResult.NotShared, null },
        { "down enter", NativeShare.ShareResult.Shared, NativeShare.PictureTarget },
        { "picture gone", NativeShare.ShareResult.NotShared, NativeShare.PictureTarget },
        { "clipboard refuses", NativeShare.ShareResult.NotShared, NativeShare.ClipboardTarget },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheSheetAnswersOnceWithTheResultAndThePickedTarget(string choice, NativeShare.ShareResult result, string? target)
    {
        // Has to be swapped in before the target is clicked, because the refusal is what this
        // choice is about.
        if (choice == "clipboard refuses")
        {
            _game.World.App.Clipboard = new RefusingClipboard();
        }

        Owner.StartRoutine(Share("hello"));
        _game.Host.Step();
        var sheet = Assert.Single(_game.World.FindObjectsOfType<ShareSheet>());
        switch (choice)
        {
            case "copy" or "clipboard refuses": sheet.Targets[0].Click(); break;
            case "picture": sheet.Targets[1].Click(); break;
            case "folder": sheet.Targets[2].Click(); break;
            case "close": sheet.CloseButton.Click(); break;
            case "backdrop": _game.World.Find(ShareSheet.BackdropName)!.GetComponent<Engine.UI.Button>()!.Click(); break;
            case "escape": Press(Key.Escape); break;
            case "pad back":
                _game.Host.Input.PressPad(1);
                _game.Host.Step();
                break;
            // One Down and Enter picks the picture, the second target, so the selection must start
            // on the first.
            case "down enter":
                Press(Key.Down);
                Press(Key.Enter);
                break;
            case "picture gone":
                // The sheet holds only the path, so removing the file makes the picture target
                // fail at the click.
                File.Delete(SharedFile);
                sheet.Targets[1].Click();
                break;
        }

        // Two more frames give a second answer the chance to appear and let the closed sheet leave
        // the world.
        _game.Host.Step(2);
        Assert.Equal([(result, target)], _answers);
        Assert.True(sheet.IsClosed);
        Assert.Empty(_game.World.FindObjectsOfType<ShareSheet>());
        Assert.False(_game.World.Input.Blocked);

        // The opener may see a picture only if the share succeeded: with the file gone the target
        // is still PictureTarget, but nothing must have been opened.
        var opened = target switch
        {
            NativeShare.PictureTarget when result == NativeShare.ShareResult.Shared => [new Uri(SharedFile).AbsoluteUri],
            NativeShare.FolderTarget => [new Uri(_game.World.App.CacheFolder).AbsoluteUri],
            _ => Array.Empty<string>(),
        };
        Assert.Equal(opened, _opener.Opened);
        var copied = _game.World.App.Clipboard is RecordingClipboard clipboard ? clipboard.Texts : [];
        Assert.Equal(choice == "copy" ? ["hello"] : Array.Empty<string>(), copied);
        // An error belongs in the log only when a picked target failed. "close" has no target and
        // logs none; "picture gone" has one and does.
        Assert.Equal(result == NativeShare.ShareResult.NotShared && target is not null, _game.Log.Contains("could not take the share", LogLevel.Error));
    }

    [Fact]
    public void AFileThatCannotBeWrittenOpensNoSheet()
    {
        // The cache folder's place is taken by a file, so nothing can be written under it.
        var blocked = Path.Combine(_game.DataFolder, "not a folder");
        Directory.CreateDirectory(_game.DataFolder);
        File.WriteAllText(blocked, "x");
        _game.World.App.CacheFolder = blocked;

        Owner.StartRoutine(Share("hello"));
        _game.Host.Step(2);

        Assert.Empty(_game.World.FindObjectsOfType<ShareSheet>());
        // The callback is not called either, so a caller gets no answer at all when the picture
        // cannot be written.
        Assert.Empty(_answers);
        Assert.False(_game.World.Input.Blocked);
        Assert.True(_game.Log.Contains("cannot be written", LogLevel.Error));
    }

    [Fact]
    public void TheDeveloperToolNumbersItsScreenshotsFromTheStoreAndLeavesTheWindowAlone()
    {
        var screen = (HeadlessScreen)_game.World.Screen;
        var size = (screen.Width, screen.Height);
        var tool = _game.World.CreateObject("Dev").AddComponent<takeScreenShot>();
        // Frames without the key must take no picture.
        _game.Host.Step(2);
        Assert.Empty(screen.Captures);

        // Three presses, one of them a tap between two frames.
        Press(Key.G);
        // Tap presses and releases before the next frame, so the key is no longer down when that
        // frame looks; the press must count all the same.
        _game.Host.Input.Tap(Key.G);
        _game.Host.Step(2);
        Press(Key.G);

        var prefix = $"ScreenShot-{size.Width}X{size.Height}-";
        // Cuts the prefix and the extension off each name, so "ScreenShot-540X960-0.png" leaves
        // "0".
        Assert.Equal(["0", "1", "2"], screen.Captures.Select(p => Path.GetFileName(p)[prefix.Length..^".png".Length]));
        Assert.All(screen.Captures, p => Assert.Equal(size, PngSize(p)));
        Assert.Equal((screen.Width, screen.Height), size);
        Assert.Equal($"{size.Width}X{size.Height}", tool.resolution);
        // The store holds the next number to use, not the last one used: after 0, 1 and 2 it is 3.
        Assert.Equal(3, _game.World.Store.GetInt("number"));
        Assert.False(screen.IsFullscreen);

        // A stored number goes on from there; the name shows the size the screen has.
        _game.World.Store.SetInt("number", 41);
        screen.SetResolution(800, 600, fullscreen: true);
        Press(Key.G);
        Assert.Equal("ScreenShot-800X600-41.png", Path.GetFileName(screen.Captures[^1]));
        Assert.Equal(42, _game.World.Store.GetInt("number"));
    }

    [Fact]
    public void APlayersLevelHasNoDeveloperScreenshotOnlyADevelopersHas()
    {
        foreach (var dev in (bool[])[false, true])
        {
            using var game = new GameWorld();
            // Set before the load, because the scene decides while it is being built whether to
            // add the tool.
            DeveloperTools.Enabled = dev;
            game.World.Scenes.LoadSceneNow(GameScene.Name);
            game.Host.Step(2);
            Assert.Equal(dev, game.World.FindObjectOfType<takeScreenShot>() is not null);
        }

        // The switch is static and outlives the world, so it is turned off again for the tests
        // that follow.
        DeveloperTools.Enabled = false;
    }

    /// <summary>
    /// Builds the routine without running it; nothing happens until StartRoutine takes it. The
    /// callback puts every answer into _answers.
    /// </summary>
    private IEnumerator<Engine.Routines.Wait> Share(string text) =>
        ScreenshotSharing.TakeScreenshotAndShare(_game.World, text, (result, target) => _answers.Add((result, target)));

    /// <summary>
    /// Spends one frame with the key down and one with it up. Without the second, pressing the same
    /// key again would not count as a new press.
    /// </summary>
    private void Press(Key key)
    {
        _game.Host.Input.Press(key);
        _game.Host.Step();
        _game.Host.Input.Release(key);
        _game.Host.Step();
    }

    /// <summary>
    /// Reads the size straight from the PNG header: after the 8-byte signature and the 8 bytes of
    /// chunk length and type come width at 16 and height at 20, both big-endian. A width of 540 is
    /// stored as 00 00 02 1C.
    /// </summary>
    private static (int Width, int Height) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        // Colour type 2: RGB with no alpha, 8 bits a channel.
        Assert.Equal((8, 2), (bytes[24], bytes[25]));
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    private sealed class Sharer : Component
    {
    }

    /// <summary>
    /// Turns down every text by returning false, which the sheet must report as a failed share.
    /// </summary>
    private sealed class RefusingClipboard : IClipboard
    {
        public bool SetText(string text) => false;
    }

    // A window whose new size arrives only after the frame that asked for it.
}
