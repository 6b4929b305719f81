using System.Runtime.InteropServices;
using System.Text;

namespace DigRace.Platform.Raylib;

/// <summary>
/// Zero-terminated UTF-8 copies of the strings drawn each frame, kept in native memory so drawing the same
/// text again allocates nothing. Strings are matched by value; the cache is emptied when it grows large.
/// </summary>
internal sealed unsafe class Utf8Strings : IDisposable
{
    private const int Capacity = 1024;
    // Room for a full cache from the start: a race that shows a new number does not grow the table mid-frame.
    private readonly Dictionary<string, nint> _strings = new(Capacity, StringComparer.Ordinal);

    public sbyte* Get(string text)
    {
        if (_strings.TryGetValue(text, out var cached)) return (sbyte*)cached;
        if (_strings.Count >= Capacity) Dispose();
        var length = Encoding.UTF8.GetByteCount(text);
        var buffer = (byte*)NativeMemory.Alloc((nuint)length + 1);
        fixed (char* chars = text) Encoding.UTF8.GetBytes(chars, text.Length, buffer, length);
        buffer[length] = 0;
        _strings[text] = (nint)buffer;
        return (sbyte*)buffer;
    }

    public void Dispose()
    {
        foreach (var pointer in _strings.Values) NativeMemory.Free((void*)pointer);
        _strings.Clear();
    }
}
