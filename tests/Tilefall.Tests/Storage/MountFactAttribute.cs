namespace Tilefall.Tests.Storage;

/// <summary>A test that mounts file systems of its own (a tiny tmpfs, a read-only bind mount): skipped, with the reason, unless run as root.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "needs Linux to mount a tmpfs";
        }
        else if (!Environment.IsPrivilegedProcess)
        {
            Skip = "needs root to mount a tmpfs and a read-only folder (CI runs as root)";
        }
    }
}
