using DigRace.Platform.Scenes;

namespace DigRace.Game.Core;

/// <summary>What the game makes a sound for.</summary>
public enum GameSound
{
    /// <summary>Any HUD or shop button clicked.</summary>
    Button,
    /// <summary>A part dropped onto the grid where it can stay.</summary>
    PartDrop,
    /// <summary>A part sent flying back to the shop.</summary>
    PartFlyBack,
    /// <summary>A block of the dig field broken.</summary>
    BlockBreak,
    /// <summary>A coin picked up.</summary>
    Coin,
    /// <summary>A chest opened.</summary>
    Chest,
    /// <summary>A part knocked off a machine.</summary>
    PartLoss,
    Win,
    Lose,
}

/// <summary>
/// The game's sounds: each event plays one of the sounds made in code, through the runtime's audio, which
/// stays quiet while the player has muted the game (see <see cref="UI.SoundSwitch"/>) or there is no device.
/// Anywhere in the game: <c>GameSounds.Play(Runtime, GameSound.Coin);</c>
/// </summary>
public static class GameSounds
{
    public static void Play(RuntimeServices runtime, GameSound sound) => runtime.Audio.Play(SoundName(sound));

    /// <summary>The made sound that <paramref name="sound"/> plays.</summary>
    public static string SoundName(GameSound sound) => sound switch
    {
        GameSound.Button => "click",
        GameSound.PartDrop => "pop",
        GameSound.PartFlyBack => "whoosh",
        GameSound.BlockBreak => "break",
        GameSound.Coin => "coin",
        GameSound.Chest => "chest",
        GameSound.PartLoss => "hit",
        GameSound.Win => "win",
        GameSound.Lose => "lose",
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, "There is no such game sound."),
    };
}
