using DigRace.Game.Levels;
using DigRace.Game.Playtest;

namespace DigRace.Tests.Game.Race;

/// <summary>A race is decided by the play, not by the frame rate of the screen it is played on.</summary>
public sealed class FrameRateTests
{
    /// <summary>How far a race time may drift from the same race at 60 frames a second.</summary>
    private const double Tolerance = 0.02;

    public static TheoryData<int, int> Races()
    {
        var data = new TheoryData<int, int>();
        foreach (var fps in new[] { 20, 30, 144 })
            foreach (var level in new[] { 1, 3, 5 })
                data.Add(level, fps);
        return data;
    }

    /// <summary>The stick held straight down from the first tap: the same steering at any frame rate.</summary>
    [Theory]
    [MemberData(nameof(Races))]
    public void StickHeldDown_AtAnotherFrameRate_WinsAsAt60_InARaceTimeWithinTwoPercent(int level, int fps)
    {
        var reference = ScriptedRace.Race(LevelLibrary.Bundled, level - 1, StickPlay.StraightDown);
        var other = ScriptedRace.Race(LevelLibrary.Bundled, level - 1, StickPlay.StraightDown, frameTime: 1.0 / fps);

        Assert.True(reference.PlayerWon && other.PlayerWon,
            $"level {level}: {(reference.PlayerWon ? "won" : "lost")} at 60 fps, {(other.PlayerWon ? "won" : "lost")} at {fps} fps");
        Assert.InRange(other.Seconds, reference.Seconds * (1 - Tolerance), reference.Seconds * (1 + Tolerance));
    }

    public static TheoryData<string> EveryLevel()
    {
        var data = new TheoryData<string>();
        foreach (var level in LevelLibrary.Bundled.All) data.Add(level.Name);
        return data;
    }

    /// <summary>
    /// Held straight down, every shipped level ends the same way at 20 and at 144 frames a second as at 60: no
    /// level is balanced so finely that the screen's frame rate picks the winner.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void StickHeldDown_OnEveryLevel_EndsTheSameAtAnyFrameRate(string level)
    {
        var index = LevelLibrary.Bundled.All.Select(l => l.Name).ToList().IndexOf(level);
        var outcomes = new[] { 60, 20, 144 }
            .Select(fps => ScriptedRace.Race(LevelLibrary.Bundled, index, StickPlay.StraightDown, frameTime: 1.0 / fps).PlayerWon ? "won" : "lost")
            .ToList();
        Assert.True(outcomes.Distinct().Count() == 1, $"{level} held down: {string.Join(", ", outcomes)} at 60, 20 and 144 fps");
    }
}
