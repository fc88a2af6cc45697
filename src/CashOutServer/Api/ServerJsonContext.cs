using System.Text.Json.Serialization;
using CashOutServer.Config;

namespace CashOutServer.Api;

/// <summary>
/// Source-generated JSON for the server's own documents. Reading is strict (the configuration file is
/// written by hand, so a typo should stop the load rather than vanish); comments are allowed in it.
/// </summary>
[JsonSourceGenerationOptions(
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(ServedConfig))]
[JsonSerializable(typeof(OpenRuleAnswer))]
[JsonSerializable(typeof(StateAnswer))]
[JsonSerializable(typeof(ReviewAcceptedAnswer))]
[JsonSerializable(typeof(TimestampAnswer))]
public partial class ServerJsonContext : JsonSerializerContext;
