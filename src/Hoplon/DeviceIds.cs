using System.Text.Json;
using Engine.Core;

namespace Hoplon;

/// <summary>
/// This installation's two random identifiers, kept in a small file in the data folder: made once, read
/// back on every later run. They come from <see cref="Guid.NewGuid"/>, never from the machine or the user,
/// and not from the host's seeded random, which would give every installation with the same seed the
/// same ids.
/// </summary>
internal sealed record DeviceIds(string DeviceId, string AdvertisingId)
{
    public const string FileName = "hoplon-ids.json";

    /// <summary>The ids kept in folder, or new ones (saved there when possible). Never throws; a problem is logged as a warning.</summary>
    public static DeviceIds LoadOrCreate(string folder, Logger logger)
    {
        var path = Path.Combine(folder, FileName);
        string? problem = null;
        try
        {
            if (File.Exists(path))
            {
                if (TryParse(File.ReadAllBytes(path)) is { } kept) return kept;
                problem = $"{path} does not hold two ids";
            }
        }
        catch (Exception e)
        {
            problem = $"{path} could not be read ({e.Message})";
        }

        var made = new DeviceIds(NewId(), NewId());
        var saved = TrySave(path, made, out var saveProblem);
        // One line for the run, whatever went wrong: the ids are made once per run at most.
        if (problem is not null || !saved)
        {
            var what = saved ? problem : problem is null ? saveProblem : $"{problem}; {saveProblem}";
            logger.Write(LogLevel.Warning, $"Hoplon: {what}; new device ids are used{(saved ? "" : " for this run only")}");
        }
        return made;
    }

    private static string NewId() => Guid.NewGuid().ToString("D");

    private static DeviceIds? TryParse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var deviceId = Id(root, "deviceid");
            var advertisingId = Id(root, "idfa");
            return deviceId is null || advertisingId is null ? null : new DeviceIds(deviceId, advertisingId);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return null;
        }
    }

    // Only the exact form this class writes counts: anything else is a damaged or foreign file.
    private static string? Id(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
        && value.GetString() is { } text && Guid.TryParseExact(text, "D", out var id) && id != Guid.Empty
        && string.Equals(text, id.ToString("D"), StringComparison.Ordinal)
            ? text
            : null;

    // Written to a temporary file and renamed, so a crash leaves the old file or the new one, never half of one.
    private static bool TrySave(string path, DeviceIds ids, out string problem)
    {
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs))
                {
                    w.WriteStartObject();
                    w.WriteString("deviceid", ids.DeviceId);
                    w.WriteString("idfa", ids.AdvertisingId);
                    w.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            problem = "";
            return true;
        }
        catch (Exception e)
        {
            problem = $"{path} could not be written ({e.Message})";
            try { File.Delete(tmp); } catch (Exception) { /* nothing more to do; the ids live in memory */ }
            return false;
        }
    }
}
