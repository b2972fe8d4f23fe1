using System.Text.Json.Serialization;

namespace Tilefall.levels;

/// <summary>The level file's JSON, generated at build time so a trimmed or native build reads and writes it.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, MaxDepth = 64)]
[JsonSerializable(typeof(levelDetails))]
internal sealed partial class LevelJson : JsonSerializerContext;
