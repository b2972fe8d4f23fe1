/*
 * Adds a "models" command whose "pictures" subcommand draws one PNG per character, numbered from 1
 * up to PlayerModels.Count, into the folder given with --out. Build only puts the commands
 * together; the drawing happens in the action, when the parsed command line is invoked, and the
 * number the action returns becomes the exit code.
 */
using System.CommandLine;
using System.Globalization;
using Tilefall.scenes;

namespace Tilefall.Cli;

/// <summary><c>models pictures --out DIR</c>: writes the shop's character pictures 1.png … 9.png.</summary>
public static class ModelsCommand
{
    private const int PictureSize = 256;

    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        var output = CliValues.Folder(new Option<string>("--out") { Description = "Folder to write 1.png … into (Game/Resources/UI for the shipped ones).", Required = true });
        var pictures = new Command("pictures", "Draw the shop's pictures of the characters.") { output };
        pictures.SetAction(parse =>
        {
            var folder = parse.GetValue(output)!;
            try
            {
                // Makes missing parent folders too and accepts a folder that is already there, so
                // a second run overwrites the pictures of the first.
                Directory.CreateDirectory(folder);
                for (var n = 1; n <= PlayerModels.Count; n++)
                {
                    File.WriteAllBytes(Path.Combine(folder, n.ToString(CultureInfo.InvariantCulture) + ".png"), ModelPictures.Png(n, PictureSize));
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Pictures written before the failure stay in the folder.
                stderr.WriteLine($"tilefall: the pictures cannot be written to {folder}: {ex.Message}");
                return TilefallCommandLine.ExitFailed;
            }

            stdout.WriteLine($"Wrote {PlayerModels.Count} pictures to {folder}");
            return TilefallCommandLine.ExitOk;
        });
        var models = new Command("models", "Character tools.");
        models.Subcommands.Add(pictures);
        return models;
    }
}
