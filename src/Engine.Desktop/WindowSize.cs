namespace Engine.Desktop;

/// <summary>The window size a launch asks for, made to fit what the screen and the GL driver can show.</summary>
public static class WindowSize
{
    /// <summary>
    /// <paramref name="width"/> × <paramref name="height"/> scaled down, its shape kept, until it fits within
    /// <paramref name="maxWidth"/> × <paramref name="maxHeight"/> (a bound of 0 or less is unknown and not applied),
    /// and never below <paramref name="minWidth"/> × <paramref name="minHeight"/> when the bounds allow that.
    /// An X window larger than 32767 pixels is refused with an X error that ends the process, and one far larger than
    /// the screen is drawn black at gigabytes of memory, so the request is fitted before the window opens.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int maxWidth, int maxHeight, int minWidth = 1, int minHeight = 1)
    {
        width = Math.Max(minWidth, width);
        height = Math.Max(minHeight, height);
        var scale = 1.0;
        if (maxWidth > 0 && width > maxWidth)
        {
            scale = Math.Min(scale, (double)maxWidth / width);
        }

        if (maxHeight > 0 && height > maxHeight)
        {
            scale = Math.Min(scale, (double)maxHeight / height);
        }

        if (scale >= 1.0)
        {
            return (width, height);
        }

        var w = Math.Max(1, (int)Math.Floor(width * scale));
        var h = Math.Max(1, (int)Math.Floor(height * scale));
        w = Math.Max(Math.Min(minWidth, maxWidth > 0 ? maxWidth : minWidth), w);
        h = Math.Max(Math.Min(minHeight, maxHeight > 0 ? maxHeight : minHeight), h);
        return (w, h);
    }
}
