using System.Reflection;
using System.Text.RegularExpressions;

namespace Tilefall.platform;

/// <summary>
/// The service keys and the Umeng channel, build-time settings of the program: they come from
/// service-keys.props (or the same properties given to the build, for example from CI's secrets) and are
/// stamped into the assembly. A missing or malformed setting fails the caller with the setting's name; the
/// values themselves are never put in a message or the log.
/// </summary>
public static partial class ServiceKeys
{
    /// <summary>The Umeng application key: 24 lowercase hexadecimal characters.</summary>
    public static string UmengAppKey => Read("Tilefall.UmengAppKey", HexOf24());

    /// <summary>The Umeng distribution channel.</summary>
    public static string UmengChannel => Read("Tilefall.UmengChannel", Text());

    /// <summary>The publisher statistics key: 32 lowercase hexadecimal characters.</summary>
    public static string StatisticsKey => Read("Tilefall.StatisticsKey", HexOf32());

    private static string Read(string name, Regex form)
    {
        foreach (var attribute in typeof(ServiceKeys).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (string.Equals(attribute.Key, name, StringComparison.Ordinal))
            {
                if (attribute.Value is { } value && form.IsMatch(value))
                {
                    return value;
                }

                throw new InvalidOperationException($"The build setting {name} does not have the expected form.");
            }
        }

        throw new InvalidOperationException($"The build setting {name} is missing.");
    }

    [GeneratedRegex("^[0-9a-f]{24}$")]
    private static partial Regex HexOf24();

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex HexOf32();

    [GeneratedRegex(@"^\S+$")]
    private static partial Regex Text();
}
