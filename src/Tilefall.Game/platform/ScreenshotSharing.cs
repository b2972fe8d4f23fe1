using Engine.Core;
using Engine.Routines;

namespace Tilefall.platform;

/// <summary>
/// Sharing a picture of the screen through the share sheet. Each owner starts its own copy of
/// <c>TakeScreenshotAndShare</c> on itself: the in-level screen and the menu share the game's store page and
/// log "Share" when the sheet answers; the sample monetization component gives its own text and callback.
/// </summary>
public static class ScreenshotSharing
{
    /// <summary>The one file every share writes, in the app's cache folder, replacing the one before.</summary>
    public const string FileName = "shared img.png";

    public const string Subject = "Subject goes here";

    /// <summary>The sample monetization component's text; its callback is its own <c>CallBackResult</c>.</summary>
    public const string SampleText = "Hello world!";

    /// <summary>The full path of the shared picture: a fixed name in the cache folder, nothing from outside.</summary>
    public static string FilePath(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Path.Combine(world.App.CacheFolder, FileName);
    }

    /// <summary>
    /// The in-level screen's and the menu's copy: the text is the game's store page (the prefix followed
    /// directly by the package identifier) and the sheet's answer is logged as "Share". Start it on the owner
    /// (<c>StartRoutine</c>).
    /// </summary>
    public static IEnumerator<Wait> TakeScreenshotAndShare(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return TakeScreenshotAndShare(world, GameLinks.StorePage(world), (_, _) => world.Log.Info("Share"));
    }

    /// <summary>
    /// One copy of the routine with its own text and result callback. At the end of the frame, once the
    /// interface is drawn, it writes the screen as an RGB PNG to <see cref="FileName"/> in the cache folder
    /// and opens the share sheet with that file, <see cref="Subject"/> and the text. A text that could not be
    /// made (null) or a file that could not be written ends it with the error logged and no sheet.
    /// </summary>
    public static IEnumerator<Wait> TakeScreenshotAndShare(World world, string? text, NativeShare.ShareResultCallback callback)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(callback);
        return Share(world, text, callback);
    }

    private static IEnumerator<Wait> Share(World world, string? text, NativeShare.ShareResultCallback callback)
    {
        yield return Wait.EndOfFrame;

        if (text is null)
        {
            world.Log.Error("share: nothing to share without the store page address");
            yield break;
        }

        var image = world.Screen.CaptureRgb();
        var path = FilePath(world);
        // A sheet offering a picture that was never written would share nothing and still look like success.
        if (!world.Resources.WriteBytes(path, image.EncodePng()))
        {
            yield break;
        }

        new NativeShare(world)
            .AddFile(path)
            .SetSubject(Subject)
            .SetText(text)
            .SetCallback(callback)
            .Share();
    }
}
