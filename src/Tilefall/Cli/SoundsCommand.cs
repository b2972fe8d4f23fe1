using System.CommandLine;
using Tilefall.sound.Synth;
using System.Globalization;

namespace Tilefall.Cli;

/// <summary>
/// <c>sounds generate --out DIR</c>: writes the game's clips as WAV files and prints each one's length, peak
/// and, for the music, the step across its loop seam. Exit codes as the program's: 0 done, 1 a write failed.
/// </summary>
public static class SoundsCommand
{
    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        var output = CliValues.Folder(new Option<string>("--out")
        {
            Description = "Folder to write Click.wav, Collect.wav, Win.wav and BGMUSIC1.wav into.",
            Required = true,
        });
        var generate = new Command("generate", "Synthesise the game's sound clips into a folder.") { output };
        generate.SetAction(parse => Generate(parse.GetValue(output)!, stdout, stderr));
        var sounds = new Command("sounds", "The game's sound clips, made by its own synthesiser.");
        sounds.Subcommands.Add(generate);
        return sounds;
    }

    public static int Generate(string folder, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var clip in SoundSynth.All())
            {
                var path = Path.Combine(folder, clip.Name + ".wav");
                File.WriteAllBytes(path, WavFile.Encode(clip));
                stdout.WriteLine(Describe(clip) + "  " + path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"tilefall: sounds cannot be written to \"{folder}\": {ex.Message}");
            return 1;
        }

        return 0;
    }

    public static string Describe(PcmClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{clip.Name,-9} {clip.Length,8:0.000} s  {clip.SampleRate} Hz  peak {clip.PeakDbfs:0.00} dBFS  dc {clip.DcOffset:0.0e+0}");
        return clip.Loops
            ? text + string.Create(CultureInfo.InvariantCulture, $"  seam step {clip.SeamStep:0.0000} (largest step inside {clip.LargestStep:0.0000})")
            : text + string.Create(CultureInfo.InvariantCulture, $"  first and last sample {clip.EndLevel:0.0000}");
    }
}
