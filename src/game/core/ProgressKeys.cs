namespace DigRace.Game.Core;

/// <summary>
/// Every key the game keeps in the preferences store, with what a missing key means. The component named
/// with each key owns it; nothing else reads or writes it. There is no versioning: a key keeps its meaning.
/// </summary>
public static class ProgressKeys
{
    /// <summary>
    /// Integer: levels won so far, which is the 0-based index of the level to play. Missing: 0. Written by
    /// the game controller at a win (stored value + 1), read when the game scene is created.
    /// </summary>
    public const string CurrentLevel = "CurrentlevelFinal";

    /// <summary>
    /// Integer per level template: 1 won since the pool last started over, anything else not played.
    /// Missing: not played. Written by <c>SingleLevel</c>, read by the level choice.
    /// </summary>
    public const string LevelSavePrefix = "levelSave";

    /// <summary>
    /// Integer: the wallet's balance in coins. Missing: the wallet's designer-set starting amount, and
    /// nothing is written until the balance first changes. Owned by the wallet.
    /// </summary>
    public const string Money = "money";

    /// <summary>
    /// String: the saved workshop layout, one JSON record per placed part joined with ";". Missing or
    /// unreadable: the grid's designer-set start layout. Owned by the grid.
    /// </summary>
    public const string Grid = "Grid";

    /// <summary>
    /// Integer per shop button: parts of that button's kind the player owns. Missing: the button's
    /// designer-set count. Owned by the shop buttons.
    /// </summary>
    public const string FormButtonPrefix = "FormButton_";

    /// <summary>
    /// Integer 1 per dismissed tutorial hint, keyed by the hint's name. Missing: not dismissed yet. Only the
    /// key's existence counts, never its value. Owned by the tutorial.
    /// </summary>
    public const string TutorialPrefix = "Tutorial_";

    /// <summary>
    /// Integer: 1 vibration on, anything else off. Missing: on, and 1 is written at once. Owned by the
    /// game controller (at creation when missing, and at every toggle).
    /// </summary>
    public const string VibrationActive = "VibrationActive";

    /// <summary>
    /// Integer: 1 sound on, 0 muted (the pause menu's sound switch and the M key). Missing: on, and
    /// nothing is written until the first toggle. Owned by the sound switch. A key of this game's own,
    /// beside the keys above.
    /// </summary>
    public const string SoundActive = "SoundActive";

    /// <summary>
    /// Integer: the sound volume in percent, 0 to 100 (the pause menu's VOLUME bar); a value outside reads as
    /// the nearer end. Missing: 100, and nothing is written until it is first changed. Owned by the volume bar.
    /// A key of this game's own.
    /// </summary>
    public const string SoundVolume = "SoundVolume";

    /// <summary>
    /// Integer: 0 the race goes on when the window loses the focus, anything else it pauses (the pause menu's
    /// AUTO-PAUSE switch). Missing: on, and nothing is written until the first toggle. Owned by the away pause.
    /// A key of this game's own. The window keeps its own keys beside these (its size, place and full screen).
    /// </summary>
    public const string PauseOnFocusLoss = "PauseOnFocusLoss";

    /// <summary>The played flag of a level template; always the template's name, never a spawned copy's.</summary>
    public static string LevelSave(string levelTemplateName) => LevelSavePrefix + levelTemplateName;

    public static string FormButton(string buttonName) => FormButtonPrefix + buttonName;

    /// <summary>The dismissal flag of a hint, by the hint's name (not its number).</summary>
    public static string Tutorial(string hintName) => TutorialPrefix + hintName;

    /// <summary>How a stored vibration value reads: only 1 is on.</summary>
    public static bool VibrationReadsAsOn(int storedValue) => storedValue == 1;

    /// <summary>How a stored sound value reads: only 0 is muted, so an odd value never silences the game.</summary>
    public static bool SoundReadsAsOn(int storedValue) => storedValue != 0;

    /// <summary>How a stored away-pause value reads: only 0 is off.</summary>
    public static bool PauseOnFocusLossReadsAsOn(int storedValue) => storedValue != 0;
}
