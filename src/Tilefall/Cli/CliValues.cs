using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Tilefall.Cli;

/// <summary>
/// The command line's numbers and paths, checked as they are parsed so that a wrong one ends the run before
/// anything starts (exit 2), with a message naming the option and the value in plain words: System.CommandLine's
/// own message for a number it cannot read names the CLR type (<c>System.Nullable`1[System.Int32]</c>).
/// </summary>
internal static class CliValues
{
    /// <summary>A whole-number option from <paramref name="min"/> to <paramref name="max"/>; null when not given.</summary>
    public static Option<int?> Number(string name, string description, int min, int max = int.MaxValue)
    {
        var option = new Option<int?>(name) { Description = description };
        option.CustomParser = result => Parse(result, name, min, max);
        return option;
    }

    /// <summary>A whole-number option from <paramref name="min"/> to <paramref name="max"/> with a default.</summary>
    public static Option<int> Number(string name, string description, int min, int max, int defaultValue, bool required = false)
    {
        var option = new Option<int>(name) { Description = description, Required = required };
        if (!required)
        {
            option.DefaultValueFactory = _ => defaultValue;
        }

        option.CustomParser = result => Parse(result, name, min, max) ?? defaultValue;
        return option;
    }

    /// <summary>A word option that takes one of <paramref name="choices"/>, saying which when it is none of them.</summary>
    public static Option<string> OneOf(Option<string> option, params string[] choices)
    {
        ArgumentNullException.ThrowIfNull(option);
        option.Validators.Add(result =>
        {
            foreach (var token in result.Tokens)
            {
                if (!choices.Contains(token.Value, StringComparer.Ordinal))
                {
                    result.AddError($"{option.Name}: \"{Printable(token.Value)}\" is not one of {string.Join(", ", choices)}");
                }
            }
        });
        return option;
    }

    /// <summary>A whole-number argument (such as the N of <c>levels solve N</c>) from <paramref name="min"/> up.</summary>
    public static Argument<int> Number(Argument<int> argument, int min)
    {
        ArgumentNullException.ThrowIfNull(argument);
        argument.CustomParser = result => Parse(result, argument.Name, min, int.MaxValue) ?? 0;
        return argument;
    }

    /// <summary>
    /// A folder: not empty, not a file, and where it does not exist yet, makeable (no file on its way);
    /// <paramref name="mustExist"/> for one that is read from.
    /// </summary>
    public static Option<T> Folder<T>(Option<T> option, bool mustExist = false)
    {
        ArgumentNullException.ThrowIfNull(option);
        option.Validators.Add(result => CheckPath(result, option.Name, folder: true, mustExist));
        return option;
    }

    /// <summary>A file to write: not empty, not a folder, and its folder makeable.</summary>
    public static Option<string?> OutputFile(Option<string?> option)
    {
        ArgumentNullException.ThrowIfNull(option);
        option.Validators.Add(result => CheckPath(result, option.Name, folder: false, mustExist: false));
        return option;
    }

    /// <summary>What is wrong with <paramref name="path"/> given to <paramref name="name"/>, or null when nothing is.</summary>
    public static string? PathProblem(string name, string path, bool folder, bool mustExist)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (string.IsNullOrWhiteSpace(path))
        {
            return $"{name}: the {(folder ? "folder" : "file")} name is empty";
        }

        if (path.Contains('\0', StringComparison.Ordinal))
        {
            return $"{name}: \"{Printable(path)}\" holds a NUL character, which no file name can";
        }

        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{name}: \"{Printable(path)}\" is not a usable path: {ex.Message}";
        }

        if (folder && File.Exists(full))
        {
            return $"{name}: \"{path}\" is a file, not a folder";
        }

        if (!folder && Directory.Exists(full))
        {
            return $"{name}: \"{path}\" is a folder; give a file name (such as {Path.Combine(path, "shot.png")})";
        }

        if (folder && Directory.Exists(full))
        {
            return null;
        }

        if (mustExist)
        {
            var parent = Path.GetDirectoryName(full);
            return parent is not null && !Directory.Exists(parent)
                ? $"{name}: folder \"{path}\" does not exist, nor does its parent \"{parent}\""
                : $"{name}: folder \"{path}\" does not exist";
        }

        // What does not exist yet is made, with its missing parents; that fails only where a file stands in the way.
        for (var above = Path.GetDirectoryName(full); above is not null; above = Path.GetDirectoryName(above))
        {
            if (File.Exists(above))
            {
                return $"{name}: \"{path}\" cannot be made: \"{above}\" is a file, not a folder";
            }

            if (Directory.Exists(above))
            {
                break;
            }
        }

        return null;
    }

    private static void CheckPath(OptionResult result, string name, bool folder, bool mustExist)
    {
        foreach (var token in result.Tokens)
        {
            if (PathProblem(name, token.Value, folder, mustExist) is { } problem)
            {
                result.AddError(problem);
            }
        }
    }

    private static int? Parse(ArgumentResult result, string name, int min, int max)
    {
        if (result.Tokens.Count == 0)
        {
            result.AddError($"{name} needs a number");
            return null;
        }

        var text = result.Tokens[0].Value;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            result.AddError(text.Length > 0 && text.TrimStart('-', '+').All(char.IsAsciiDigit) && text.TrimStart('-', '+').Length > 0
                ? $"{name}: {text} is out of range ({min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)})"
                : $"{name}: \"{Printable(text)}\" is not a whole number");
            return null;
        }

        if (value < min || value > max)
        {
            var low = min.ToString(CultureInfo.InvariantCulture);
            var high = max.ToString(CultureInfo.InvariantCulture);
            var rule = value > max
                ? max == int.MaxValue ? $"is too large (at most {high})" : $"must be {low} to {high}"
                : max != int.MaxValue ? $"must be {low} to {high}"
                : min == 0 ? "must be 0 or more"
                : min == 1 ? "must be more than 0"
                : value < int.MinValue ? $"is too small (at least {low})" : $"must be {low} or more";
            result.AddError($"{name} {rule} (got {text})");
            return null;
        }

        return (int)value;
    }

    // Control characters would garble the terminal the message is printed on.
    private static string Printable(string text) => string.Create(text.Length, text, (span, source) =>
    {
        for (var i = 0; i < source.Length; i++)
        {
            span[i] = char.IsControl(source[i]) ? '?' : source[i];
        }
    });
}
