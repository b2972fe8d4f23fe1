/*
 * Checks that printf-style ALSA messages are filled in from four raw native arguments, where a
 * string is a pointer and an integer is the value itself. A format that needs a double or a fifth
 * argument comes back unchanged as a whole.
 */
using System.Runtime.InteropServices;
using Engine.Desktop;

namespace Engine.Tests.Logging;

public sealed class AlsaFormatTests
{
    [Theory]
    [InlineData("cannot find card '%s'", "cannot find card '0'")]
    [InlineData("function %s returned error: %s", "function snd_func_card_inum returned error: 0")]
    [InlineData("Unknown PCM %s at %d%%", "Unknown PCM snd_func_card_inum at 0%")]
    [InlineData("%ld frames, %u periods, %x", "-2 frames, 4294967294 periods, 3")]
    [InlineData("a double %f is not read", "a double %f is not read")]
    [InlineData("%s %s %s %s %s", "%s %s %s %s %s")] // more than the four arguments that can be read
    public void AlsasMessagesAreFormattedFromStringsAndIntegersOrLeftAsTheyStand(string format, string expected)
    {
        var zero = Marshal.StringToCoTaskMemUTF8("0");
        var name = Marshal.StringToCoTaskMemUTF8("snd_func_card_inum");
        try
        {
            // Each slot must suit its specifier, since %s reads it as an address. The same -2
            // prints as -2 for %ld but as 4294967294 for %u, which takes the low 32 bits unsigned.
            nint[] args = format.StartsWith("%ld", StringComparison.Ordinal) ? [-2, -2, 3, 0]
                : format.StartsWith("cannot", StringComparison.Ordinal) ? [zero, 0, 0, 0]
                : format.StartsWith("Unknown", StringComparison.Ordinal) ? [name, 0, 0, 0]
                : [name, zero, name, zero];
            Assert.Equal(expected, AlsaMessages.Format(format, args));
        }
        finally
        {
            Marshal.FreeCoTaskMem(zero);
            Marshal.FreeCoTaskMem(name);
        }
    }
}
