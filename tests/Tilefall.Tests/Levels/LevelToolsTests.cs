using Tilefall.Cli;
using Tilefall.levels;

namespace Tilefall.Tests.Levels;

public sealed class LevelToolsTests : IDisposable
{
    private static readonly string _shipped = Path.Combine(AppContext.BaseDirectory, "Game", "Resources");
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tilefall-tools-" + Guid.NewGuid().ToString("N"));

    // A data folder of the test's own, so a level saved in the machine's own never shows in what the tools read.
    private readonly string _data;

    public LevelToolsTests()
    {
        Directory.CreateDirectory(_folder);
        _data = Path.Combine(_folder, "data");
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = TilefallCommandLine.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(_folder, name), text);

    [Fact]
    public void VerifyPassesOverTheShippedLevels()
    {
        var (code, output, err) = Run("levels", "verify", "--data-dir", _data);

        Assert.True(code == 0, err);
        Assert.Contains("200 levels checked, 0 failures, 0 with counts that are bounds", output);
        Assert.DoesNotContain(" is read from ", output);
        Assert.Matches(@"Level      Size    Tiles  Solvable Lose 1st Lose turns Solutions Difficulty", output);
        Assert.Matches(@"Level3\s+3 x 3\s+7\s+yes\s+0\s+0\s+1\s+", output);
        Assert.Contains("Level200", output);
    }

    [Fact]
    public void VerifyNamesEachBadFileAndWhyAndFails()
    {
        Write("Level1.json", "{\"level\":[\"100\",\"00\"]}");
        Write("Level2.json", "{\"level\":[\"1001\"]}");
        Write("Level3.json", "{\"level\":[\"0100\"]}");
        Write("Level4.json", "{\"level\":[\"000\"]}");
        Write("Level5.json", "{\"level\":[\"1\"]}");
        Write("Level6.txt", "not json");
        Write("Level202.json", "{\"level\":[\"10\"]}");
        Write("Level09.json", "{\"level\":[\"10\"]}");

        var (code, output, err) = Run("levels", "verify", "--resources", _folder, "--data-dir", _data);

        // The folder lies over the shipped levels: Level7 on are the shipped ones.
        Assert.Equal(TilefallCommandLine.ExitFailed, code);
        Assert.Contains("200 levels checked, 7 failures", output);
        Assert.Matches(@"Level1\s+2 x 3\s+5\s+yes\s+1\s+1\s+1\s+", output);
        // One verdict a level: the table says "no" for every level it counts as failed, a gemless one too.
        Assert.Matches(@"Level2\s+1 x 4\s+4\s+no\s+-\s+-\s+-\s+-", output);
        Assert.Matches(@"Level5\s+1 x 1\s+1\s+no\s+-\s+-\s+-\s+-", output);
        Assert.Matches(@"Level7\s+\S+ x \S+\s+\d+\s+yes", output);
        Assert.Contains("Level2.json: it has 2 start tiles", err);
        Assert.Contains("Level3.json: no path from the start tile visits every tile", err);
        Assert.Contains("Level4.json: it has no start tile", err);
        Assert.Contains("Level5.json: it has no gem tile", err);
        Assert.Contains("Level6.txt: the text is not JSON", err);
        Assert.Contains("Level202.json: stray level file: Level201 is missing", err);
        Assert.Contains("Level09.json: stray level file", err);
        Assert.DoesNotContain("Level1.json", err);
    }

    [Fact]
    public void VerifySaysWhichFolderEachLevelCameFrom()
    {
        Write("Level1.json", "{\"level\":[\"100\",\"00\"]}");
        Assert.Equal(0, Run("levels", "save", "--levelno", "1", "--data-dir", _data, "10").Code);
        Assert.Equal(0, Run("levels", "save", "--levelno", "2", "--data-dir", _data, "100").Code);

        var (code, output, err) = Run("levels", "verify", "--resources", _folder, "--data-dir", _data);

        Assert.True(code == 0, err);
        Assert.Contains($"Levels read from {_folder} (--resources), then {Path.Combine(_data, "Game", "Resources")} (the data folder), then {_shipped} (shipped)", output);
        Assert.Contains($"Level1 is read from {Path.Combine(_folder, "Level1.json")} (--resources)", output);
        Assert.Contains($"Level2 is read from {Path.Combine(_data, "Game", "Resources", "Level2.json")} (the data folder)", output);
        Assert.DoesNotContain("Level3 is read from", output);
        Assert.Matches(@"Level1\s+2 x 3\s+5\s+yes", output);
        Assert.Contains("200 levels checked, 0 failures", output);
    }

    [Fact]
    public void SolvePrintsTheMoves()
    {
        Write("Level2.json", "{\"level\":[\"100\",\"00\"]}");
        Write("Level3.json", "{\"level\":[\"0100\"]}");

        var solved = Run("levels", "solve", "2", "--resources", _folder);
        Assert.Equal((0, "Up Right Down Right" + Environment.NewLine), (solved.Code, solved.Out));
        var (code, _, err) = Run("levels", "solve", "3", "--resources", _folder);
        Assert.Equal(TilefallCommandLine.ExitFailed, code);
        Assert.Contains("Level3: no path", err);
        Assert.Equal(TilefallCommandLine.ExitUsage, Run("levels", "solve", "0", "--resources", _folder).Code);
    }

    [Fact]
    public void SaveWritesCompactJsonThatTheGameReadsAndReplacesTheFile()
    {
        var file = Path.Combine(_folder, "Game", "Resources", "Level3.json");

        var (code, output, err) = Run("levels", "save", "--levelno", "3", "--data-dir", _folder, "1 0", "000");
        Assert.True(code == 0, err);
        Assert.Contains(file, output);
        Assert.Equal("{\"level\":[\"1 0\",\"000\"]}", File.ReadAllText(file));

        Assert.Equal(0, Run("levels", "save", "--levelno", "3", "--data-dir", _folder, "10").Code);
        Assert.Equal(["10"], LevelFile.Parse(File.ReadAllText(file), out _)!.level!);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!));
    }

    [Theory]
    [InlineData(0, "10", "level number 0 is not saved")]
    [InlineData(-1, "10", "level number -1 is not saved")]
    [InlineData(2, null, "Level2 is not saved: the level has no rows")]
    public void TheEditorRefusesAFileNoLevelWouldLoad(int levelNo, string? row, string line)
    {
        var log = Engine.Diagnostics.Log.Captured();
        var world = new Engine.Core.World(log, app: new Engine.Platform.AppInfo(log, new Engine.Platform.RecordingUrlOpener()) { DataFolder = _folder });
        var editor = world.CreateObject("LevelEditor").AddComponent<LevelEditor>();
        editor.Levelno = levelNo;
        editor.levelDetails.level = row is null ? null : [row];

        Assert.False(editor.SaveLevel());
        Assert.True(log.Contains(line, Engine.Diagnostics.LogLevel.Error));
        Assert.False(Directory.Exists(Path.Combine(_folder, "Game")));
    }

    [Fact]
    public void TheProgramsOwnFolderOptionsBeforeLevelsAreHonoured()
    {
        Assert.Equal(0, Run("--data-dir", _folder, "levels", "save", "--levelno", "1", "100", "00").Code);
        var written = Path.Combine(_folder, "Game", "Resources");
        Assert.True(File.Exists(Path.Combine(written, "Level1.json")));

        var (code, output, err) = Run("--data-dir", _folder, "levels", "verify");
        Assert.True(code == 0, err);
        Assert.Contains("200 levels checked, 0 failures", output);
        Assert.Contains($"Level1 is read from {Path.Combine(written, "Level1.json")} (the data folder)", output);
    }

    [Theory]
    [InlineData("has 'x'", "--levelno", "1", "10x")]
    [InlineData("has 'O'", "--levelno", "1", "1O")]
    [InlineData("--levelno must be 1 or more", "--levelno", "0", "10")]
    [InlineData("--levelno must be 1 or more", "--levelno", "-2", "10")]
    [InlineData("Required argument missing", "--levelno", "1")]
    public void SaveRefusesRowsAndNumbersNoLevelCanUse(string message, params string[] args)
    {
        var (code, _, err) = Run(["levels", "save", "--data-dir", _folder, .. args]);

        Assert.Equal(TilefallCommandLine.ExitUsage, code);
        Assert.Contains(message, err);
        Assert.False(Directory.Exists(Path.Combine(_folder, "Game")));
    }

    [Fact]
    public void TheShippedLevelsAreWhatTheGeneratorMakesAndFitAPortraitScreen()
    {
        var shipped = new List<string[]>();
        for (var n = 1; n <= LevelGenerator.ShippedCount; n++)
        {
            shipped.Add(LevelFile.Parse(File.ReadAllText(Path.Combine(_shipped, $"Level{n}.json")), out _)!.level!);
        }

        Assert.False(File.Exists(Path.Combine(_shipped, $"Level{LevelGenerator.ShippedCount + 1}.json")));
        Assert.Equal(LevelGenerator.Generate(8, LevelGenerator.DefaultSeed), shipped[..8]);
        foreach (var n in new[] { 37, 116, 200 })
        {
            Assert.Equal(LevelGenerator.GenerateLevel(n, LevelGenerator.DefaultSeed, shipped[..(n - 1)]), shipped[n - 1]);
        }

        foreach (var rows in shipped)
        {
            var solver = new LevelSolver(rows);
            Assert.InRange(solver.RowCount, 1, LevelGenerator.MaxRows);
            Assert.InRange(solver.ColumnCount, 1, LevelGenerator.MaxColumns);
            Assert.DoesNotContain(rows, row => row.Contains('-', StringComparison.Ordinal) || row.Length != rows[0].Length);
        }
    }

    [Fact]
    public void CurveDrawsAPictureOfEveryLevel()
    {
        var file = Path.Combine(_folder, "curve.png");
        var (code, output, err) = Run("levels", "curve", "--out", file);

        Assert.True(code == 0, err);
        Assert.Contains("Drew the curve of 200 levels", output);
        var bytes = File.ReadAllBytes(file);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        // Width: the margin, five pixels a level, and the right margin.
        Assert.Equal(34 + (200 * 5) + 12, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
    }

    [Fact]
    public void GenerateWritesTheLevelsItMakes()
    {
        var (code, output, err) = Run("levels", "generate", "--out", _folder, "--count", "6", "--seed", "5");

        Assert.True(code == 0, err);
        Assert.Contains("Wrote 6 levels", output);
        Assert.Equal(LevelGenerator.GenerateLevel(6, 5), LevelFile.Parse(File.ReadAllText(Path.Combine(_folder, "Level6.json")), out _)!.level!);
        Assert.Equal(0, Run("levels", "verify", "--resources", _folder, "--data-dir", _data).Code);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
