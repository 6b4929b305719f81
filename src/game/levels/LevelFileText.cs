using System.Buffers;
using System.Text;
using DigRace.Platform.Services;

namespace DigRace.Game.Levels;

/// <summary>
/// Reads the text of a file of a level folder. Only a regular file of at most <see cref="MaxFileBytes"/> is read,
/// so a link to a device or a named pipe in a level's place cannot hang or exhaust the game, and the text must be
/// UTF-8: a byte that is not gets the line and column where it stands.
/// </summary>
internal static class LevelFileText
{
    /// <summary>Far above any real level: the widest and deepest field drawn takes 25 KB.</summary>
    public const int MaxFileBytes = 1 << 20;

    public static string Read(string path, string name)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileTooLargeException)
        {
            throw new LevelFileException(name, 1, 1, $"the file is larger than {MaxFileBytes >> 20} MB, the most a level folder's file may hold");
        }
        catch (NotARegularFileException e)
        {
            throw new LevelFileException(name, 1, 1, $"cannot be read: {e.Message}");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new LevelFileException(name, 1, 1, "no such file");
        }
        catch (UnauthorizedAccessException)
        {
            throw new LevelFileException(name, 1, 1, "cannot be read: permission denied");
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            throw new LevelFileException(name, 1, 1, $"cannot be read: {Excerpt.Of(e.Message, 120)}");
        }
        return Decode(bytes, name);
    }

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The bytes as UTF-8 text, without a byte order mark; a byte that is not UTF-8 is a fault at its place.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        try
        {
            return Strict.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            var (line, column, value) = FirstInvalid(bytes);
            throw new LevelFileException(name, line, column,
                $"the file is not UTF-8 text: byte 0x{value:X2} cannot stand here (save the file as UTF-8)");
        }
    }

    /// <summary>The 1-based line and column of the first byte that starts no UTF-8 character, and the byte.</summary>
    private static (int Line, int Column, byte Value) FirstInvalid(ReadOnlySpan<byte> bytes)
    {
        var (line, column, at) = (1, 1, 0);
        while (at < bytes.Length)
        {
            if (Rune.DecodeFromUtf8(bytes[at..], out var rune, out var length) != OperationStatus.Done) return (line, column, bytes[at]);
            at += length;
            if (rune.Value == '\n') (line, column) = (line + 1, 1);
            else column += rune.Utf16SequenceLength;
        }
        return (line, column, 0);
    }
}
