namespace DigRace.Game.Levels;

/// <summary>A level file checked: the level when it can be played, and every fault and warning found, in file order.</summary>
public sealed record LevelCheck(LevelData? Level, IReadOnlyList<LevelFault> Faults);
