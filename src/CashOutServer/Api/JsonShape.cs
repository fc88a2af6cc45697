using System.Text.Json;

namespace CashOutServer.Api;

/// <summary>
/// The expected form of a request body: which members must be there and of which JSON type.
/// Checking it up front lets the handlers read members without further tests.
/// </summary>
public abstract class JsonShape
{
    /// <summary>A string that decodes to text: no invalid UTF-8, no lone surrogate escape.</summary>
    public static readonly JsonShape String = new StringShape(int.MaxValue);

    /// <summary>Longest device id, game id or package name: longer ones would only cost memory in the limiter and store.</summary>
    public const int MaxIdLength = 128;

    /// <summary>A string of at most <see cref="MaxIdLength"/> characters.</summary>
    public static readonly JsonShape Id = new StringShape(MaxIdLength);

    /// <summary>A JSON number without a fraction that fits in 64 bits.</summary>
    public static readonly JsonShape Integer = new IntegerShape();

    public static JsonShape Object(params (string Name, JsonShape Shape)[] members) => new ObjectShape(members);

    /// <summary>An object with any member names, every value of the given shape.</summary>
    public static JsonShape MapOf(JsonShape values) => new MapShape(values);

    /// <summary>Null when the value fits; otherwise a short reason naming the member.</summary>
    public string? Check(JsonElement value)
    {
        try
        {
            return Check(value, "");
        }
        catch (InvalidOperationException)
        {
            // A member name that does not decode, met while looking up another member.
            return "the body holds a name that is not valid text";
        }
    }

    protected abstract string? Check(JsonElement value, string path);

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    private static string Describe(string path) => path.Length == 0 ? "the body" : $"\"{path}\"";

    private sealed class StringShape(int maxLength) : JsonShape
    {
        protected override string? Check(JsonElement value, string path)
        {
            if (value.ValueKind != JsonValueKind.String)
                return $"{Describe(path)} must be a string";
            string text;
            try
            {
                text = value.GetString()!;
            }
            catch (InvalidOperationException)
            {
                // The handlers read every checked string; one that cannot be decoded would throw there.
                return $"{Describe(path)} is not valid text";
            }
            return text.Length > maxLength ? $"{Describe(path)} is longer than {maxLength} characters" : null;
        }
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
                string name;
                try
                {
                    name = member.Name;
                }
                catch (InvalidOperationException)
                {
                    return $"a member name in {Describe(path)} is not valid text";
                }
                if (values.Check(member.Value, Join(path, name)) is { } problem)
                    return problem;
            }
            return null;
        }
    }
}
