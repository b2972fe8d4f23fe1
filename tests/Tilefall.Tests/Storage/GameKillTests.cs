using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Storage;
using Microsoft.Data.Sqlite;
using Tilefall.economy;
using Tilefall.levels;
using Xunit.Abstractions;

namespace Tilefall.Tests.Storage;

/// <summary>
/// The real game, headless, played by the autoplayer that also spins the wheel and buys in the shop
/// (tests/ShoppingAutoplayer), killed with SIGKILL at random moments again and again on one data folder.
/// </summary>
/// <remarks>
/// The child prints the four counters after every frame that changed one; each printed value was committed
/// before it was printed. A counter only ever moves by the game's own steps (a level, a gem, a spin, a prize,
/// a purchase), one step at a time and at most one step a frame. So after a kill the stored value must be the
/// last printed one, or that one moved by a single step (the write of the frame the kill cut short). A write
/// lost, reverted or half-done, or a value that is not one of the game's steps, fails the test.
/// </remarks>
public sealed class GameKillTests(ITestOutputHelper output)
{
    private const int Kills = 50;

    // A kill in play lands at a random frame of this many after the store opened: twenty seconds of play at
    // most, so that a wheel's spin or a level is often under way. Counted in frames, not milliseconds, so a busy
    // machine, which plays fewer frames a second, plays as much of the game between two kills as an idle one.
    private const int MaxKillFrame = 2400;

    private const int StartDelayMs = 300;

    private const int StartingCoins = 3000;

    private static readonly string[] Keys = [LevelFile.CounterKey, LevelFile.GemsKey, MyGenScr.CONIS, LuckDrawUI.LuckCountKey];

    private static readonly int[] CoinSteps = [-ShopGrid.ModelPrice, .. Enumerable.Range(1, 6).Select(LuckDrawUI.CoinsOf)];

    [Fact]
    public void CountersSurviveFiftyKillsOfAGameThatPlaysSpinsAndBuys()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "ShoppingAutoplayer", "ShoppingAutoplayer.dll");
        Assert.True(File.Exists(child), "ShoppingAutoplayer.dll is copied beside the tests by the build: " + child);
        var seed = int.TryParse(Environment.GetEnvironmentVariable("TILEFALL_KILL_SEED"), CultureInfo.InvariantCulture, out var fixedSeed) ? fixedSeed : Environment.TickCount;
        var random = new Random(seed);
        var day = DateTime.Today;
        var folder = Path.Combine(Path.GetTempPath(), "tilefall-kill-" + Guid.NewGuid().ToString("N"));
        var db = Path.Combine(folder, PreferencesStore.FileName);
        try
        {
            using (var store = PreferencesStore.Open(folder, Log.Captured()))
            {
                // A player with savings, so the shop sells from the first visits on.
                store.SetInt(MyGenScr.CONIS, StartingCoins);
            }

            var stored = ReadStored(db);
            var first = stored;
            var steps = new Dictionary<string, HashSet<int>>();
            var clock = Stopwatch.StartNew();
            var cutShort = 0;
            for (var round = 0; round < Kills; round++)
            {
                var context = $"seed {seed}, round {round}";
                // One kill in five lands while the game starts (the store opening, the first scenes), the rest in play.
                var duringStart = random.Next(5) == 0;
                var moment = random.Next(duringStart ? StartDelayMs : MaxKillFrame);
                var run = RunAndKill(child, folder, random.Next(), moment, duringStart);
                context += (duringStart ? $", killed {moment} ms after the process started" : $", killed at frame {run.KilledAt} (asked for {moment})") +
                           $"; stderr: {GameProgram.Tail(run.Errors)}";
                Assert.False(run.ExitedByItself, "the child stopped before it was killed; " + context);
                Assert.DoesNotContain("[error] preferences", run.Errors, StringComparison.Ordinal);
                Assert.True(run.Start is not null || duringStart, "the child printed no start line; " + context);
                if (run.Start is null)
                {
                    // Killed before it had even read the store: nothing may have changed.
                    var after = ReadStored(db);
                    Assert.True(Same(stored, after), $"a kill at start-up changed the store from {Show(stored)} to {Show(after)}; {context}");
                    continue;
                }

                // The game started on exactly what the store held after the last kill.
                Assert.True(Same(stored, run.Start), $"the game read {Show(run.Start)} at start, the store held {Show(stored)}; {context}");
                var committed = run.Start;
                foreach (var state in run.Saved)
                {
                    Assert.True(OneStep(committed, state, day, steps), $"the counters went from {Show(committed)} to {Show(state)} in one frame; {context}");
                    committed = state;
                }

                Assert.Empty(Directory.GetFiles(folder, PreferencesStore.FileName + ".damaged-*"));
                stored = ReadStored(db);
                cutShort += Same(committed, stored) ? 0 : 1;
                Assert.True(OneStep(committed, stored, day, steps),
                    $"after the kill the store holds {Show(stored)}; the last committed counters were {Show(committed)}; {context}");
            }

            var killing = clock.Elapsed;

            // The program itself starts on the folder once more and reads what the last kill left.
            var (code, text) = GameProgram.Run(folder, "--headless", "--frames", "30");
            Assert.True(code == 0, $"tilefall exited {code} on the killed folder: {GameProgram.Tail(text)}");
            Assert.DoesNotContain("[error] preferences", text, StringComparison.Ordinal);
            Assert.Contains("Ran 30 frames headless", text, StringComparison.Ordinal);
            var log = Log.Captured();
            using (var reopened = PreferencesStore.Open(folder, log))
            {
                foreach (var key in Keys)
                {
                    Assert.Equal(stored[key] ?? -1, reopened.HasKey(key) ? reopened.GetInt(key, int.MinValue) : -1);
                }
            }

            Assert.Empty(log.Lines);

            // The kills must have landed on a game that did all of it: levels, gems, spins, prizes and purchases.
            var summary = $"seed {seed}: {Kills} kills in {killing.TotalSeconds:F1} s, {cutShort} of them after a write was stored but before it was printed; from {Show(first)} to {Show(stored)}; steps seen: " +
                          string.Join(", ", steps.Select(s => s.Key + " " + string.Join('/', s.Value.Order())));
            output.WriteLine(summary);
            Assert.True(stored[LevelFile.CounterKey] >= 5, "fewer than 5 levels were played; " + summary);
            Assert.True(steps.TryGetValue(MyGenScr.CONIS, out var coins) && coins.Contains(-ShopGrid.ModelPrice) && coins.Any(c => c > 0),
                "no purchase and prize were both made; " + summary);
            Assert.True(stored[LuckDrawUI.LuckCountKey] >= 3, "fewer than 3 spins were made; " + summary);
        }
        finally
        {
            GameProgram.Delete(folder);
        }
    }

    // True when each counter either stayed or moved by one of the game's steps, and the stored type is an int.
    private static bool OneStep(Dictionary<string, int?> from, Dictionary<string, int?> to, DateTime day, Dictionary<string, HashSet<int>> seen)
    {
        foreach (var key in Keys)
        {
            var a = from[key];
            var b = to[key];
            if (a == b)
            {
                continue;
            }

            if (b is null or int.MinValue)
            {
                return false;
            }

            var was = a ?? (key == MyGenScr.CONIS ? MyGenScr.money : 0);
            var step = b.Value - was;
            var ok = key switch
            {
                MyGenScr.CONIS => CoinSteps.Contains(step),
                // The day's spins start again at 0 on a new day (the wheel also writes 0 the first time it opens).
                LuckDrawUI.LuckCountKey => step == 1 || (b == 0 && (a is null || DateTime.Today != day)),
                _ => step == 1,
            };
            if (!ok)
            {
                return false;
            }

            if (!seen.TryGetValue(key, out var steps))
            {
                seen[key] = steps = [];
            }

            steps.Add(step);
        }

        return true;
    }

    // Reads the counters straight from the file as the kill left it, after the database's own integrity check;
    // read-only, so that the game itself is the one to recover the journal.
    private static Dictionary<string, int?> ReadStored(string db)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar() as string);
        }

        var values = Keys.ToDictionary(k => k, _ => (int?)null);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM prefs WHERE key IN ($a, $b, $c, $d)";
        for (var i = 0; i < Keys.Length; i++)
        {
            command.Parameters.AddWithValue("$" + (char)('a' + i), Keys[i]);
        }

        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            Assert.True(reader.GetInt64(1) == 1 && reader.GetFieldType(2) == typeof(long), $"\"{key}\" is stored as type {reader.GetInt64(1)} ({reader.GetFieldType(2).Name})");
            values[key] = checked((int)reader.GetInt64(2));
        }

        return values;
    }

    // Starts the child and kills it: at start-up, a number of milliseconds after the process started (there are
    // no frames yet to count); in play, as soon as it says it has run the given frame. The child plays on while
    // the kill is on its way, so the kill still lands at a moment of the frame nobody chose.
    private static (Dictionary<string, int?>? Start, List<Dictionary<string, int?>> Saved, string Errors, bool ExitedByItself, long KilledAt) RunAndKill(string child, string folder, int seed, int moment, bool duringStart)
    {
        // Frames as fast as they go: the kills are placed by frame, so nothing needs the child to keep a pace.
        var start = GameProgram.Start(child, folder, seed.ToString(CultureInfo.InvariantCulture), "0");
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        long killedAt = -1;
        if (duringStart)
        {
            Thread.Sleep(moment);
        }
        else
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                lines.Add(line);
                if (line.StartsWith("frame ", StringComparison.Ordinal) && long.Parse(line["frame ".Length..], CultureInfo.InvariantCulture) is var frame && frame >= moment)
                {
                    killedAt = frame;
                    break;
                }
            }
        }

        // In play, output that ends before the frame asked for means the child ended by itself.
        var exited = process.HasExited || (!duringStart && killedAt < 0);
        process.Kill();
        process.WaitForExit();

        // Every whole line, even those still in the pipe at the kill, was printed after its writes had returned.
        while (process.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        var saved = new List<Dictionary<string, int?>>();
        foreach (var line in lines)
        {
            if (line.StartsWith("saved ", StringComparison.Ordinal) && line.EndsWith(';'))
            {
                saved.Add(Parse(line["saved ".Length..^1]));
            }
        }

        var first = lines.Count > 0 ? lines[0] : null;
        var startLine = first is not null && first.StartsWith("start ", StringComparison.Ordinal) && first.EndsWith(';') ? Parse(first["start ".Length..^1]) : null;
        return (startLine, saved, errors.Result, exited, killedAt);
    }

    private static Dictionary<string, int?> Parse(string text)
    {
        var values = new Dictionary<string, int?>();
        foreach (var pair in text.Split(' '))
        {
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            values[key] = value == "-" ? null : int.Parse(value, CultureInfo.InvariantCulture);
        }

        Assert.Equal(Keys.Order(), values.Keys.Order());
        return values;
    }

    private static bool Same(Dictionary<string, int?> a, Dictionary<string, int?>? b) => b is not null && Keys.All(k => a[k] == b[k]);

    private static string Show(Dictionary<string, int?>? values) =>
        values is null ? "(nothing)" : string.Join(' ', Keys.Select(k => k + "=" + (values[k]?.ToString(CultureInfo.InvariantCulture) ?? "-")));

}
