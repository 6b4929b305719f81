using System.Text.RegularExpressions;
using DigRace.Game.Content;
using DigRace.Game.Levels;
using DigRace.Tests.Support;
using Xunit.Abstractions;
using static DigRace.Tests.E2E.GameScreen;

namespace DigRace.Tests.E2E;

/// <summary>A first level whose chest is a Golden one: its part is offered on the bonus page, claimed, and the win screen follows.</summary>
public class GameGoldenChestTests(ITestOutputHelper output)
{
    // The bonus page: a 440 × 520 card in the middle, CLAIM 280 × 76 104 above its bottom, its title 56 down.
    private static readonly ScreenArea BonusTitle = new(70, 276, 400, 56);
    private static readonly ScreenArea ClaimButton = new(130, 560, 280, 76);

    /// <summary>
    /// The level-one timeline until the machine is in the chest, then CLAIM once the page is up: the page
    /// comes 3 s after the chest, which the machine reaches well before the stick is let go.
    /// </summary>
    private static readonly string ClaimTimeline = GameTimelines.WinLevelOne.Split("# The win screen")[0] + $"{Claim} tap {ClaimButton.Centre}\n";

    private const double Offer = 24.6, Claim = 25.0, WinScreen = 27.0;

    [WindowFact]
    public async Task GoldenChest_OffersItsPart_ClaimAddsItToTheShop_AndTheWinScreenFollows()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        var levels = folder.File("levels");
        GoldenFirstLevel(levels, part: "Link", count: 2);

        var runs = await Task.WhenAll(
            Run(display, folder, "offer", Offer, levels),
            Run(display, folder, "claimed", WinScreen, levels));
        var (offer, claimed) = (runs[0].Shot(), runs[1].Shot());

        AssertShows(offer, BonusTitle, Golden, 0.05, "BONUS PART! on the page", tolerance: 30);
        AssertShows(offer, ClaimButton.Inset(24, 10), HudWidgets.GoColor, 0.5, "CLAIM");
        AssertLacks(offer, WinTitle, HudWidgets.AccentColor, 0.01, "no win screen while the part is offered");

        AssertShows(claimed, WinTitle, HudWidgets.AccentColor, 0.05, "LEVEL COMPLETE! after the claim");
        AssertShows(claimed, NextButton.Inset(24, 8), HudWidgets.GoColor, 0.5, "NEXT");
        Assert.Equal("2", runs[1].Prefs()["FormButton_Link"]);
        Assert.Equal("0", runs[0].Prefs()["FormButton_Link"]);
    }

    private static readonly DigRace.Platform.Presentation.Color Golden = DigRace.Platform.Presentation.Color.FromHex("#F5C542");

    private static Task<GameAppRun> Run(VirtualDisplay display, TempFolder folder, string name, double seconds, string levels) =>
        GameApp.InWindow(display, folder, name, ClaimTimeline, seconds, extraArguments: ["--levels", levels]);

    /// <summary>The shipped levels, but the first level's chest in the player's lane is a Golden one offering <paramref name="part"/>.</summary>
    private static void GoldenFirstLevel(string to, string part, int count)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(LevelLibrary.BundledFolder))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        var path = Path.Combine(to, "Level_1.toml");
        var text = File.ReadAllText(path);
        var chest = new Regex(@"\[\[chest\]\]\s*\ntype = ""Wooden""\s*\n(at = .*\n)(coins = .*\n)");
        Assert.Matches(chest, text);
        File.WriteAllText(path, chest.Replace(text, $"[[chest]]\ntype = \"Golden\"\n$1$2offer = {{ part = \"{part}\", count = {count} }}\n", 1));
    }
}
