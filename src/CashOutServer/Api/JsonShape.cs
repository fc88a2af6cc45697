using System.Text.Json;

namespace CashOutServer.Api;

/// <summary>
/// The expected form of a request body: which members must be there and of which JSON type.
/// Checking it up front lets the handlers read members without further tests.
/// </summary>
public abstract class JsonShape
{
    public static readonly JsonShape String = new KindShape(JsonValueKind.String, "a string");

    /// <summary>A JSON number without a fraction that fits in 64 bits.</summary>
    public static readonly JsonShape Integer = new IntegerShape();

    public static JsonShape Object(params (string Name, JsonShape Shape)[] members) => new ObjectShape(members);

    /// <summary>An object with any member names, every value of the given shape.</summary>
    public static JsonShape MapOf(JsonShape values) => new MapShape(values);

    /// <summary>Null when the value fits; otherwise a short reason naming the member.</summary>
    public string? Check(JsonElement value) => Check(value, "");

    protected abstract string? Check(JsonElement value, string path);

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    private static string Describe(string path) => path.Length == 0 ? "the body" : $"\"{path}\"";

    private sealed class KindShape(JsonValueKind kind, string description) : JsonShape
    {
        protected override string? Check(JsonElement value, string path) =>
            value.ValueKind == kind ? null : $"{Describe(path)} must be {description}";
    }

    private sealed class IntegerShape : JsonShape
    {
        protected override string? Check(JsonElement value, string path) =>
            value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out _)
                ? null
                : $"{Describe(path)} must be a whole number";
    }

    private sealed class ObjectShape((string Name, JsonShape Shape)[] members) : JsonShape
    {
        protected override string? Check(JsonElement value, string path)
        {
            if (value.ValueKind != JsonValueKind.Object)
                return $"{Describe(path)} must be an object";
            foreach (var (name, shape) in members)
            {
                var memberPath = Join(path, name);
                if (!value.TryGetProperty(name, out var member))
                    return $"missing member \"{memberPath}\"";
                if (shape.Check(member, memberPath) is { } problem)
                    return problem;
            }
            return null;
        }
    }

    private sealed class MapShape(JsonShape values) : JsonShape
    {
        protected override string? Check(JsonElement value, string path)
        {
            if (value.ValueKind != JsonValueKind.Object)
                return $"{Describe(path)} must be an object";
            foreach (var member in value.EnumerateObject())
            {
                if (values.Check(member.Value, Join(path, member.Name)) is { } problem)
                    return problem;
            }
            return null;
        }
    }
}
