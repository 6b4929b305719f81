using DigRace.Platform.Services;
using DigRace.Tests.Support;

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
        Assert.Equal(expected, DataFolder.Resolve(xdgDataHome, "/home/player", _ => true));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("home/player", true)]
    [InlineData("/home/gone", false)]
    public void Without_xdg_data_home_a_missing_home_folder_is_refused_never_made_relative(string? home, bool exists)
    {
        var error = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(null, home, _ => exists));
        Assert.Contains("--data-dir", error.Message);
        Assert.Equal("/xdg/digrace", DataFolder.Resolve("/xdg", home, _ => exists));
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
