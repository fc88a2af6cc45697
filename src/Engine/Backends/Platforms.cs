using System.Reflection;

namespace Engine.Backends;

/// <summary>
/// Finds the platforms a run can use. The window platform lives in its own assembly beside the executable
/// and is loaded only when asked for, so a headless run never touches the graphics library.
/// </summary>
public static class Platforms
{
    public const string WindowAssembly = "Engine.Raylib";

    public static IPlatform Headless { get; } = new HeadlessPlatform();

    /// <summary>The window platform, or null with the reason it could not be loaded.</summary>
    public static IPlatform? Window(out string? reason) => Load(WindowAssembly, out reason);

    /// <summary>Loads the platform an assembly declares with <see cref="PlatformAttribute"/>.</summary>
    public static IPlatform? Load(string assemblyName, out string? reason)
    {
        Assembly assembly;
        try
        {
            assembly = Assembly.Load(new AssemblyName(assemblyName));
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            reason = $"the {assemblyName} platform is not installed beside the executable ({e.Message})";
            return null;
        }
        var type = assembly.GetCustomAttribute<PlatformAttribute>()?.PlatformType;
        if (type is null || !typeof(IPlatform).IsAssignableFrom(type))
        {
            reason = $"{assemblyName} declares no platform";
            return null;
        }
        reason = null;
        return (IPlatform)Activator.CreateInstance(type)!;
    }
}
