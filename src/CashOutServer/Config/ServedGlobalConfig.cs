/*
 * Carries the version text, which LoadedConfig requires to be non-blank.
 */
using System.Text.Json.Serialization;

namespace CashOutServer.Config;

public sealed record ServedGlobalConfig(
    [property: JsonPropertyName("config_version")] string ConfigVersion);
