using System.Text.Json.Serialization;

namespace CashOutServer.Api;

/// <summary>A device's requests, newest first.</summary>
public sealed record CashStatusData([property: JsonPropertyName("reviews")] IReadOnlyList<CashStatusEntry> Reviews);
