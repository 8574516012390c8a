using System.Reflection;

namespace Game;

/// <summary>The game's version as players and the download site see it ("1.0.0"): the assembly's version without build details.</summary>
public static class AppVersion
{
    public static string Current { get; } =
        (typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0").Split('+')[0];
}
