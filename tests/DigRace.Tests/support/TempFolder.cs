namespace DigRace.Tests.Support;

/// <summary>
/// A fresh folder under the system temp folder, deleted with everything in it on dispose, unless
/// DIGRACE_KEEP_TEST_FOLDERS is 1: then the folders stay for a look at what a failed run left (screenshots, logs).
/// </summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "digrace-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("DIGRACE_KEEP_TEST_FOLDERS") == "1") return;
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A child process may still hold a file for a moment; the temp folder is cleaned by the system.
        }
    }
}
