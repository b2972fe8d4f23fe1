namespace Tilefall.Window.Tests;

/// <summary>A window test over a table of cases, skipped or required as <see cref="WindowFactAttribute"/> says.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(bool needsPointerTool = false, bool needsPrivateDesktop = false)
    {
        Skip = WindowFactAttribute.SkipReason(needsPointerTool, needsSoundDevice: false, needsPrivateDesktop);
    }
}
