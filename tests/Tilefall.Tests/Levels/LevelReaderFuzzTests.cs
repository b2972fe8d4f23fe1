/*
 * Feeds the level reader generated inputs and checks that each ends in rows or in a stated reason.
 * The main test makes each input by one of four recipes, using one Random, and passes it to Read,
 * which follows the steps decode, parse, check, convert and solve. Mutate and Splice start from
 * shipped files, while RandomJson, Row and Value write JSON text from nothing. Since all draws
 * come from that one generator, adding, removing or reordering a draw changes every later input
 * for the same seed.
 */
using System.Globalization;
using System.Text;
using Tilefall.levels;

namespace Tilefall.Tests.Levels;

/// <summary>
/// The level reader against a fixed number of seeded random inputs: the shipped level files with bytes
/// flipped, cut, inserted and spliced together, and JSON of random shapes. Whatever comes in, the reader
/// answers with rows it checked or a reason, and what it accepts goes through the converter and the solver
/// unharmed. A failure prints the seed and the input, to be turned into a case of the hostile-file table.
/// </summary>
public sealed class LevelReaderFuzzTests
{
    /// <summary>
    /// Inputs per seed, shared equally by the four recipes, so each gets 7,500.
    /// </summary>
    private const int Inputs = 30_000;

    private static readonly byte[][] _shipped = LoadShipped();

    /// <summary>
    /// Fragments that Mutate inserts whole, because single random bytes would seldom form them:
    /// structural characters, comment openers, a number beyond the range of double, a byte order
    /// mark, and surrogate escapes that are alone or in the wrong order.
    /// </summary>
    private static readonly string[] _tokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "\\", "\"level\"", "\"level\":", "null", "true", "1e999", "-0", "0", "1",
        "\"010\"", "\"\\ud800\"", "\"\\u0000\"", "\uFEFF", "/*", "//", "\n", " ", "\t", "\"\\uDC00\\uD800\"",
    ];

    [Theory]
    [InlineData(20261223)]
    [InlineData(7)]
    public void NoInputMakesTheReaderThrow(int seed)
    {
        var random = new Random(seed);
        var accepted = 0;
        // One converter serves the whole run, so state left over from one input would show up in
        // the next.
        var converter = new GameBoardCreator();
        for (var i = 0; i < Inputs; i++)
        {
            // The remainder picks the recipe: a mutated shipped file, a splice of two, random JSON
            // as it is, and random JSON with its bytes mutated.
            var input = (i % 4) switch
            {
                0 => Mutate(random, Pick(random)),
                1 => Splice(random),
                2 => Encoding.UTF8.GetBytes(RandomJson(random)),
                _ => Mutate(random, Encoding.UTF8.GetBytes(RandomJson(random))),
            };

            try
            {
                if (Read(input, converter))
                {
                    accepted++;
                }
            }
            catch (Exception ex)
            {
                // Assertions that fail inside Read are exceptions too, so they also end up here
                // and are reported with the seed and the input's index. Bytes that are not UTF-8
                // show as replacement characters; the exact input comes from running the seed
                // again.
                var text = Encoding.UTF8.GetString(input);
                Assert.Fail($"seed {seed}, input {i} ({input.Length} bytes): {ex.GetType().Name}: {ex.Message}\nas text: {text[..Math.Min(text.Length, 1000)]}");
            }
        }

        // The run must reach the rows, not only the door: many mutations keep a level readable.
        Assert.InRange(accepted, Inputs / 20, Inputs);
    }

    // The reader's whole road for one input; true when it gave rows.
    private static bool Read(byte[] input, GameBoardCreator converter)
    {
        var text = LevelFile.Decode(input, "Level1.json", out var reason);
        if (text is null)
        {
            Assert.NotEmpty(reason);
            return false;
        }

        var details = LevelFile.Parse(text, out reason);
        if (details is null)
        {
            Assert.NotEmpty(reason);
            // The verify check must turn down the same text with a reason of its own, so the two
            // routes agree on what is unreadable.
            Assert.True(LevelCheck.Run("Level1.json", text).Failure is { Length: > 0 });
            return false;
        }

        var rows = details.level!;
        // Parse must hand out only rows that pass this check, so a failure here means that it let
        // through something the rest of the program does not expect.
        Assert.True(LevelFile.CheckRows(rows, out reason), reason);
        _ = LevelFile.HasTiles(rows);
        Assert.Equal(rows.Length, converter.CreateLevelDataToGenerate(rows).Length);
        var solver = new LevelSolver(rows);
        // The limit keeps open boards from taking over the run. A solver that gives up must still
        // state a failure, as the next line requires.
        var solution = solver.Solve(workLimit: 20_000);
        Assert.True(solution.Solved || solution.Failure is { Length: > 0 });
        return true;
    }

    private static byte[] Pick(Random random) => _shipped[random.Next(_shipped.Length)];

    /// <summary>
    /// Applies one to four edits to a copy, so the shared shipped bytes stay untouched for later
    /// inputs.
    /// </summary>
    private static byte[] Mutate(Random random, byte[] source)
    {
        var bytes = new List<byte>(source);
        var edits = 1 + random.Next(4);
        for (var e = 0; e < edits; e++)
        {
            // An edit may empty the list, and position 0 is then the only valid one. The bit flip
            // and the short removal need a byte to work on, so their guards send an empty list to
            // the default branch, which can fill it again.
            var at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0 when bytes.Count > 0:
                    // Flips a single bit, which may turn a digit into another character or break
                    // the UTF-8.
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 2:
                    bytes.Insert(at, (byte)random.Next(256));
                    break;
                case 3:
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes(_tokens[random.Next(_tokens.Length)]));
                    break;
                case 4 when bytes.Count > 0:
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(8)));
                    break;
                default:
                    // A run of one cell character: a row grows past the bound, or a board fills with gems.
                    bytes.InsertRange(at, Enumerable.Repeat((byte)"01-"[random.Next(3)], random.Next(80)));
                    break;
            }
        }

        return [.. bytes];
    }

    // The head of one shipped file on the tail of another.
    private static byte[] Splice(Random random)
    {
        var a = Pick(random);
        var b = Pick(random);
        // The upper bound is the length plus one, so a cut may take nothing or the whole file.
        // Splicing can also join a file to itself.
        var cutA = random.Next(a.Length + 1);
        var cutB = random.Next(b.Length + 1);
        return [.. a.AsSpan(0, cutA), .. b.AsSpan(cutB)];
    }

    private static string RandomJson(Random random)
    {
        var text = new StringBuilder();
        // Two inputs in three have the level's outline; the rest are a bare value of some kind.
        if (random.Next(3) > 0)
        {
            // Mostly the level's own shape, with odd members and odd rows.
            text.Append('{');
            var members = random.Next(4);
            for (var m = 0; m < members; m++)
            {
                // Three in four of these extra members are named "level" as well, so many inputs
                // carry the member more than once. The comma after each is always right because
                // the real "level" member follows the loop.
                text.Append(random.Next(4) == 0 ? "\"other\"" : "\"level\"").Append(':');
                Value(random, text, 0);
                text.Append(',');
            }

            text.Append("\"level\":[");
            // Up to 69 rows, a little over the accepted 64, so both sides of that limit are
            // reached.
            var rows = random.Next(70);
            for (var r = 0; r < rows; r++)
            {
                if (r > 0)
                {
                    text.Append(',');
                }

                if (random.Next(10) == 0)
                {
                    Value(random, text, 0);
                }
                else
                {
                    text.Append('"').Append(Row(random)).Append('"');
                }
            }

            text.Append("]}");
        }
        else
        {
            Value(random, text, 0);
        }

        return text.ToString();
    }

    private static string Row(Random random)
    {
        var row = new StringBuilder();
        // Up to 69 entries, so a row can pass the limit of 64 cells.
        var length = random.Next(70);
        for (var c = 0; c < length; c++)
        {
            row.Append(random.Next(40) switch
            {
                < 5 => "0",
                5 => "1",
                6 => "-",
                7 => " ",
                8 => "\\u00e9",
                9 => "\\ud83d\\ude00",
                10 => "\\\"",
                11 => "\\ud800",
                12 => "\\t",
                < 30 => "0",
                _ => "x",
            });
        }

        return row.ToString();
    }

    private static void Value(Random random, StringBuilder text, int depth)
    {
        // Below depth 10 only the first four cases can be drawn, none of which recurses, so
        // nesting always ends. Higher up, three draws in seven open an array or an object.
        switch (depth > 10 ? random.Next(4) : random.Next(7))
        {
            case 0:
                text.Append("null");
                break;
            case 1:
                text.Append(random.Next(2) == 0 ? "true" : "false");
                break;
            case 2:
                // Exponents from -400 to 399 go past both ends of what a double can hold, so
                // overflow and underflow are covered along with ordinary integers.
                text.Append(random.NextDouble() < 0.5 ? random.Next().ToString(CultureInfo.InvariantCulture) : "1e" + random.Next(-400, 400).ToString(CultureInfo.InvariantCulture));
                break;
            case 3:
                text.Append('"').Append(Row(random)).Append('"');
                break;
            case 4:
            case 5:
                text.Append('[');
                var items = random.Next(4);
                for (var k = 0; k < items; k++)
                {
                    if (k > 0)
                    {
                        text.Append(',');
                    }

                    Value(random, text, depth + 1);
                }

                text.Append(']');
                break;
            default:
                text.Append('{');
                var members = random.Next(3);
                for (var k = 0; k < members; k++)
                {
                    if (k > 0)
                    {
                        text.Append(',');
                    }

                    // Nested objects may carry "level" too, even twice, which tests that only the
                    // outermost member is taken for the board.
                    text.Append(random.Next(2) == 0 ? "\"level\":" : "\"k\":");
                    Value(random, text, depth + 1);
                }

                text.Append('}');
                break;
        }
    }

    /// <summary>
    /// Reads raw bytes rather than text, so that mutations act on the files exactly as stored.
    /// Numbering must run on from 1, since the loop ends at the first missing file.
    /// </summary>
    private static byte[][] LoadShipped()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Game", "Resources");
        var files = new List<byte[]>();
        for (var n = 1; File.Exists(Path.Combine(folder, $"Level{n}.json")); n++)
        {
            files.Add(File.ReadAllBytes(Path.Combine(folder, $"Level{n}.json")));
        }

        return [.. files];
    }
}
