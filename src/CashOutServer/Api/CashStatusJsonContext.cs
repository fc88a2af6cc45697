using System.Text.Json.Serialization;

namespace CashOutServer.Api;

/// <summary>Source-generated JSON of the status answer.</summary>
[JsonSerializable(typeof(CashStatusAnswer))]
public partial class CashStatusJsonContext : JsonSerializerContext;
