namespace Tilefall.Tests.House;

/// <summary>The game's folder table (src/Tilefall.Game/layers.txt): folders in layers, top first.</summary>
internal sealed class GameLayers
{
    public const string FileName = "layers.txt";

    /// <summary>The game's root namespace, which wires every folder together and so sits above them all.</summary>
    public const string Root = "(root)";

    private const string GameNamespace = "Tilefall";

    private readonly Dictionary<string, int> _layerOf;

    private GameLayers(Dictionary<string, int> layerOf) => _layerOf = layerOf;

    public static GameLayers Read(string path)
    {
        var layerOf = new Dictionary<string, int>(StringComparer.Ordinal) { [Root] = -1 };
        var layer = 0;
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            foreach (var folder in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!layerOf.TryAdd(folder, layer))
                {
                    throw new InvalidDataException($"{path}: {folder} is listed twice");
                }
            }

            layer++;
        }

        return new GameLayers(layerOf);
    }

    /// <summary>The game folder a namespace belongs to: its first part below Tilefall (Tilefall.ads.sdk is ads).</summary>
    public static string FolderOf(string ns)
    {
        if (ns == GameNamespace)
        {
            return Root;
        }

        if (!ns.StartsWith(GameNamespace + ".", StringComparison.Ordinal))
        {
            return ns.Length == 0 ? "(global namespace)" : ns;
        }

        var rest = ns[(GameNamespace.Length + 1)..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? rest : rest[..dot];
    }

    public bool Knows(string folder) => _layerOf.ContainsKey(folder);

    public bool MayUse(string from, string to) =>
        from == to || (_layerOf.TryGetValue(from, out var a) && _layerOf.TryGetValue(to, out var b) && b > a);

    /// <summary>Why a use is refused, in the table's terms.</summary>
    public string Explain(string from, string to)
    {
        if (!_layerOf.TryGetValue(to, out var b))
        {
            return $"{to} is not a folder of {FileName}";
        }

        var a = _layerOf[from];
        return a == b
            ? $"{from}/ and {to}/ share a layer, and neither may use the other"
            : $"{to}/ lies above {from}/ in {FileName}; move what both need down to a layer {from}/ can reach";
    }
}
