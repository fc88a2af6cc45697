using System.Text.Json.Serialization;

namespace CashOutServer.Config;

/// <summary>An achievement target shown beside an item.</summary>
public sealed record ServedItemCondition(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("param")] int Param,
    [property: JsonPropertyName("text_id")] string TextId,
    [property: JsonPropertyName("op")] string Op);
