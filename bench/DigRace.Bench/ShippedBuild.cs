using System.Runtime.InteropServices;

namespace DigRace.Bench;

/// <summary>
/// Programs of the repository published as a player gets them (Release, self-contained, for this machine's runtime, with the
/// compile settings of their projects), once per bench run, into a folder beside the bench: the benchmarks that
/// time whole processes start these.
/// </summary>
internal static class ShippedBuild
{
    private static readonly Dictionary<string, string> s_published = new();

    /// <summary>The published program <paramref name="name"/> of the project file <paramref name="project"/> (from the repository's root).</summary>
    public static string Program(string project, string name)
    {
        if (s_published.TryGetValue(project, out var done)) return done;
        var root = RepositoryRoot() ?? throw new InvalidOperationException("the bench does not run from inside the repository, whose programs it publishes");
        var output = Path.Combine(AppContext.BaseDirectory, "shipped", name);
        ChildProcess.Run("dotnet", "publish", Path.Combine(root, project), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier,
            "--self-contained", "true", "-o", output, "-nologo", "-v", "q");
        var program = Path.Combine(output, name);
        if (!File.Exists(program)) throw new InvalidOperationException($"dotnet publish {project} made no {program}");
        s_published[project] = program;
        return program;
    }

    private static string? RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "DigRace.slnx"))) return folder.FullName;
        return null;
    }
}
