using System.Reflection;

namespace DigRace.App;

/// <summary>The version the build stamped on the game, with the commit it was built from when the build knew it.</summary>
internal static class GameVersion
{
    public static string Text =>
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString()
        ?? "(unknown)";
}
