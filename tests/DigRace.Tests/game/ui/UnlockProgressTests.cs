/*
 * Checks the win screen: the panel that shows progress towards the next part, its capacity badge,
 * and the confetti. Some tests open the win panel directly and feed it chosen numbers, while
 * others win a race and let the game fill it in. Time is stepped by the host, so the animated
 * values are read at set moments before, during and after their change.
 */
using DigRace.Game.Core;
using DigRace.Game.UI;
using DigRace.Tests.Game.Flow;

namespace DigRace.Tests.Game.UI;

public sealed class UnlockProgressTests
{
    /// <summary>
    /// Opens the win panel without a race, so the caller can pass its own values to Set.
    /// </summary>
    private static DetailProgress OnWinScreen(GameRun run)
    {
        var ui = run.Find<UIController>();
        ui.ShowWinPanel();
        return ui._detailProgress;
    }

    /// <summary>
    /// The bar shows (level - last) / (target - last) and moves to the same share for level + 1.
    /// For level 2, last 1 and target 5 that is 1/4, then 2/4: 25% to 50%. The slider ends at minus
    /// the final share, here -0.5.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 5, "25%", "50%", -0.5f)]
    [InlineData(4, 1, 5, "75%", "100%", -1f)]
    [InlineData(1, 0, 3, "33%", "66%", -2f / 3f)]
    public void Bar_FillsFromBeforeTheLevelToAfterIt_InOneSecond(int level, int last, int target, string from, string to, float slider)
    {
        using var run = GameRun.Fresh(store => store.SetInt(ProgressKeys.CurrentLevel, level));
        var panel = OnWinScreen(run);

        panel.Set(last, target, "WIDE DRILL", null, addedCapacity: 0);
        Assert.Equal(from, panel._percent.Text);
        Assert.Equal("WIDE DRILL", panel._name.Text);
        run.Host.StepSeconds(0.5);
        Assert.NotEqual(from, panel._percent.Text);
        Assert.NotEqual(to, panel._percent.Text);
        // The steps add up to 1.05 s, just past the one-second fill, so the end value must be
        // reached.
        run.Host.StepSeconds(0.55);
        Assert.Equal(to, panel._percent.Text);
        Assert.Equal(slider, panel._slider.Value, 5);
    }

    /// <summary>
    /// Cutting instead of rounding keeps 0.999 at 99%, so 100% appears only when the part is really
    /// reached.
    /// </summary>
    [Theory]
    [InlineData(0.289f, "28%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void Percent_IsCutTowardZero(float fraction, string text) => Assert.Equal(text, DetailProgress.Percent(fraction));

    [Theory]
    [InlineData(2, true, "+2")]
    [InlineData(0, false, null)]
    [InlineData(-1, false, null)]
    public void CapacityBadge_ShowsOnlyAGain(int added, bool shown, string? text)
    {
        using var run = GameRun.Fresh();
        var panel = OnWinScreen(run);
        panel.Set(0, 1, "TURBINE", null, added);
        Assert.Equal(shown, panel._capacityParentObject.ActiveSelf);
        // A hidden badge may hold any text, so the text is compared only where the badge is shown.
        if (text is not null) Assert.Equal(text, panel._capacityText.Text);
    }

    [Fact]
    public void WinOfLevelOne_ShowsTheTurbineReached_WithTheGridsNextPart()
    {
        using var run = GameRun.Fresh();
        run.WinRace();
        run.Game.ShowWinUI();
        var panel = run.Find<UIController>()._detailProgress;
        run.Host.StepSeconds(1.1);
        Assert.Equal("TURBINE", panel._name.Text);
        Assert.Equal("100%", panel._percent.Text);
        Assert.NotNull(panel._image.Sprite);
        Assert.Equal("+1", panel._capacityText.Text);
        Assert.True(panel.Object.ActiveInHierarchy);
    }

    [Fact]
    public void WinScreen_ThrowsConfettiThatFallsAndIsPutAway()
    {
        using var run = GameRun.Fresh();
        run.WinRace();
        run.Game.ShowWinUI();
        var rain = run.Find<UIController>()._winScreen.FindInChildren<ConfettiRain>()!;
        var piece = rain._pieces[0];
        run.Host.StepSeconds(1.5);
        // Positions grow downward here, so a larger y half a second later means the piece has
        // fallen.
        var high = piece.AnchoredPosition.Y;
        run.Host.StepSeconds(0.5);
        Assert.True(piece.Object.ActiveSelf);
        Assert.True(piece.AnchoredPosition.Y > high, "the paper falls");
        run.Host.StepSeconds(2);
        Assert.All(rain._pieces, p => Assert.False(p.Object.ActiveSelf));
    }

    [Fact]
    public void WithEveryPartUnlocked_ThePanelIsHidden()
    {
        // Level 40 lies beyond the last unlock, so there is no next part for the panel to show.
        using var run = GameRun.Fresh(store => store.SetInt(ProgressKeys.CurrentLevel, 40));
        run.WinRace();
        run.Game.ShowWinUI();
        Assert.False(run.Find<UIController>()._detailProgress.Object.ActiveSelf);
    }
}
