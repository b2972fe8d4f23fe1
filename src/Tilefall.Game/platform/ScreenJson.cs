using System.Text.Json.Serialization;

namespace Tilefall.platform;

/// <summary>The links file's JSON, generated at build time so a trimmed or native build reads it.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, MaxDepth = 64)]
[JsonSerializable(typeof(GameLinks))]
internal sealed partial class ScreenJson : JsonSerializerContext;
