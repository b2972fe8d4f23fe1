namespace Engine.Tests.Storage;

/// <summary>A table of cases that mount file systems of their own: skipped, with the reason, unless run as root on Linux.</summary>
public sealed class MountTheoryAttribute : TheoryAttribute
{
    public MountTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            Skip = "needs root on Linux to mount a read-only folder (CI runs as root)";
        }
    }
}
