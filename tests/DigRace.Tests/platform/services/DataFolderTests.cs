using DigRace.Tests.Support;
using DigRace.Platform.Services;

namespace DigRace.Tests.Platform.Services;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/digrace")]
    [InlineData(null, "/home/player/.local/share/digrace")]
    [InlineData("", "/home/player/.local/share/digrace")]
    [InlineData("relative/data", "/home/player/.local/share/digrace")]
    public void Resolve_prefers_an_absolute_xdg_data_home(string? xdgDataHome, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(xdgDataHome, "/home/player"));
    }

    [Fact]
    public void Ensure_creates_missing_parents_and_returns_the_full_path()
    {
        using var temp = new TempFolder();
        var nested = Path.Combine(temp.Path, "a", "b", "..", "digrace");

        var result = DataFolder.Ensure(nested);

        Assert.Equal(Path.Combine(temp.Path, "a", "digrace"), result);
        Assert.True(Directory.Exists(result));
        Assert.Equal(result, DataFolder.Ensure(result));
    }
}
