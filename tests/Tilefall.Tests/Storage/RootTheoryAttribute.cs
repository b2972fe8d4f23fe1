namespace Tilefall.Tests.Storage;

/// <summary>A table of cases that need root on Linux (to mount, or to play as another user); skipped, with the reason, otherwise.</summary>
public sealed class RootTheoryAttribute : TheoryAttribute
{
    public RootTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            Skip = "needs root on Linux to mount a tmpfs and to take another user's file access (CI runs as root)";
        }
    }
}
