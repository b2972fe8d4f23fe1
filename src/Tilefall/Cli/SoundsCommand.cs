using System.CommandLine;
using Tilefall.sound.Synth;
using System.Globalization;

namespace Tilefall.Cli;

/// <summary>
/// <c>sounds generate --out DIR</c>: writes the game's effects as WAV files and the music as Ogg Vorbis (three
/// minutes of WAV would be most of the download), and prints each one's length, peak and, for the music, the
/// step across its loop seam. The music is rendered here and compressed by <c>oggenc</c> from Debian's
/// vorbis-tools. Exit codes as the program's: 0 done, 1 a write (or the encoder) failed.
/// </summary>
public static class SoundsCommand
{
    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        var output = CliValues.Folder(new Option<string>("--out")
        {
            Description = "Folder to write Click.wav, Collect.wav, Win.wav and BGMUSIC1.ogg into.",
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
                if (clip.Loops)
                {
                    var ogg = Path.ChangeExtension(path, ".ogg");
                    var failure = EncodeOgg(path, ogg);
                    File.Delete(path);
                    if (failure is not null)
                    {
                        stderr.WriteLine($"tilefall: {ogg}: {failure}");
                        return 1;
                    }

                    path = ogg;
                }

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

    /// <summary>The Vorbis quality the music is encoded at: about 50 kbit/s for mono at 22 050 Hz.</summary>
    public const int OggQuality = 3;

    // Runs oggenc on the WAV file; null when it wrote the OGG, else why not. The file names go to the
    // encoder as separate arguments, never through a shell.
    private static string? EncodeOgg(string wav, string ogg)
    {
        var start = new System.Diagnostics.ProcessStartInfo("oggenc")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "--quiet", "-q", OggQuality.ToString(CultureInfo.InvariantCulture), "-o", ogg, wav })
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var encoder = System.Diagnostics.Process.Start(start)!;
            var errors = encoder.StandardError.ReadToEndAsync();
            encoder.StandardOutput.ReadToEnd();
            encoder.WaitForExit();
            return encoder.ExitCode == 0 ? null : $"oggenc failed ({encoder.ExitCode}): {errors.Result.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "oggenc is not installed (Debian: apt-get install vorbis-tools)";
        }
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
