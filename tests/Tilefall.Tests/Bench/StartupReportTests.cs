/*
 * Checks three small parsers against fixed text: the kernel's peak-memory line, the name-and-value
 * lines of a report, and the data folder in a launch's arguments. Input that doesn't fit has to
 * give null, not an exception.
 */
using Tilefall.Bench;

namespace Tilefall.Tests.Bench;

/// <summary>The lines the whole-process benches read from their children, and where a launch keeps its start-up profile.</summary>
public sealed class StartupReportTests
{
    /// <summary>
    /// The unit counts too: the same number in MB gives null.
    /// </summary>
    [Theory]
    [InlineData("VmHWM:\t  141236 kB", 141236L)]
    [InlineData("VmHWM: 7 kB", 7L)]
    [InlineData("VmHWM:\t  141236 MB", null)]
    [InlineData("VmHWM:", null)]
    [InlineData("VmHWM:\t  lots kB", null)]
    public void APeakIsReadFromTheKernelsStatusLine(string line, long? kib) => Assert.Equal(kib, MemoryPeak.ParseKib(line));

    [Theory]
    [InlineData("first-frame 9905239960550", "first-frame", 9905239960550L)]
    [InlineData("peak-rss 172152", "peak-rss", 172152L)]
    [InlineData("peak-rss 172152", "first-frame", null)]
    [InlineData("first-frame", "first-frame", null)]
    [InlineData("first-frame soon", "first-frame", null)]
    [InlineData("first-frames 12", "first-frame", null)]
    [InlineData("[info] Scene \"Startup\" loaded", "first-frame", null)]
    public void AReportLineGivesItsValueOnlyUnderItsOwnName(string line, string name, long? value)
    {
        // The name picks the parser, so "peak-rss 172152" tested under first-frame goes to
        // StartupStamp.Parse and must come back null.
        var parsed = name == StartupStamp.FirstFrame ? StartupStamp.Parse(line) : MemoryPeak.Parse(line);
        Assert.Equal(value, parsed);
    }

    /// <summary>
    /// The folder may follow a space, an equals sign or a colon; a longer option that only begins
    /// alike doesn't match.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/a" }, "/tmp/a")]
    [InlineData(new[] { "--seed", "3", "--data-dir=/tmp/b" }, "/tmp/b")]
    [InlineData(new[] { "--data-dir:/tmp/c", "--frames", "1" }, "/tmp/c")]
    [InlineData(new[] { "--data-dir" }, null)]
    [InlineData(new[] { "--data-directory", "/tmp/d" }, null)]
    [InlineData(new string[0], null)]
    public void TheProfileFollowsTheDataFolderALaunchWasGiven(string[] args, string? folder) => Assert.Equal(folder, StartupProfile.DataDir(args));
}
