namespace DigRace.Game.Core;

/// <summary>What lost the race, so the lose screen can say it.</summary>
public enum LossCause
{
    /// <summary>The bot crossed the finish line first.</summary>
    BotFirst,

    /// <summary>The player's machine lost its engine, the part everything hangs on.</summary>
    EngineLost,

    /// <summary>The player's machine lost its last drill head.</summary>
    LastDrillLost,
}
