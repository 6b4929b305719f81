using System.Text;
using DigRace.Game.Levels;
using DigRace.Platform.Services;

namespace DigRace.Game.Editor;

/// <summary>
/// One level file being edited: the text it was read from, the draft as it is now with its history, the live
/// check and the save. It outlives the editor's scene, so a test race and the way back keep the edits and the view.
/// </summary>
public sealed class LevelEditSession
{
    private string _text;
    private LevelDraft _saved;
    private LevelDraft? _strokeStart;

    /// <summary>The file began with a UTF-8 byte order mark, which the reading drops and a save puts back.</summary>
    private bool _byteOrderMark;

    private LevelEditSession(string path, string folder, BlockCatalogueData blocks, string text, bool isNew)
    {
        Path = path;
        Folder = folder;
        Blocks = blocks;
        ShownName = LevelLibrary.Shown(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!, System.IO.Path.GetFileName(path));
        _text = text;
        IsNew = isNew;
        _saved = LevelDraftFile.Read(text, ShownName);
        Draft = _saved.Copy();
        Recheck();
    }

    public string Path { get; }

    /// <summary>The level folder around the file: its block catalogue and its catalogue of levels.</summary>
    public string Folder { get; }
    public BlockCatalogueData Blocks { get; }

    /// <summary>The file as messages name it, such as "levels/Level_1.toml".</summary>
    public string ShownName { get; }
    public string LevelName => System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>The file did not exist: its first save writes it and adds it to the catalogue.</summary>
    public bool IsNew { get; private set; }

    public LevelDraft Draft { get; }
    public EditHistory History { get; } = new();
    public EditorViewState View { get; } = new();

    public PlayTable PlayTable { get; } = new();

    /// <summary>The level as the check read it after the last change, or null when the check refused it.</summary>
    public LevelData? Level { get; private set; }
    public EditorFault? Fault { get; private set; }
    public IReadOnlyList<string> Warnings { get; private set; } = [];

    /// <summary>Counts every change of the draft (edits, undo, redo), so views redraw only when it moves.</summary>
    public int Version { get; private set; }

    public bool HasUnsavedChanges => IsNew || !Draft.SameAs(_saved);

    /// <summary>The window was closed (or QUIT pressed) in a test race with edits not saved: the editor asks as it comes back.</summary>
    public bool CloseAskedInRace { get; set; }

    /// <summary>
    /// Opens <paramref name="path"/> with the block catalogue of <paramref name="folder"/>; a file that does not exist
    /// starts a new level. Anything that stops the editing is a <see cref="LevelFileException"/> of one line.
    /// </summary>
    public static LevelEditSession Open(string path, string folder)
    {
        if (!path.EndsWith(".toml", StringComparison.Ordinal))
            throw new LevelFileException(path, 1, 1, "a level file's name ends in .toml, the name the catalogue lists without it");
        var blocks = BlockCatalogueFile.Read(System.IO.Path.Combine(folder, BlockCatalogueFile.FileName), LevelLibrary.Shown(folder, BlockCatalogueFile.FileName));
        if (!File.Exists(path)) return new LevelEditSession(path, folder, blocks, LevelDraftFile.NewLevelText(blocks), isNew: true);
        return new LevelEditSession(path, folder, blocks, LevelFileText.Read(path, path), isNew: false) { _byteOrderMark = StartsWithByteOrderMark(path) };
    }

    /// <summary>One change, one step of undo; a change that changes nothing is not kept.</summary>
    public bool Change(Action<LevelDraft> change)
    {
        var before = Draft.Copy();
        change(Draft);
        if (Draft.SameAs(before)) return false;
        History.Changed(before);
        Changed();
        return true;
    }

    /// <summary>A drag of many small changes (a line of painted cells, a handle moved) that undo takes back at once.</summary>
    public void BeginStroke() => _strokeStart ??= Draft.Copy();

    /// <summary>A change inside a stroke: shown at once, checked when the stroke ends.</summary>
    public void StrokeChange(Action<LevelDraft> change)
    {
        BeginStroke();
        change(Draft);
        Version++;
    }

    public void EndStroke()
    {
        if (_strokeStart is not { } start) return;
        _strokeStart = null;
        if (Draft.SameAs(start)) return;
        History.Changed(start);
        Changed();
    }

    /// <summary>Puts back the draft as it was when the stroke began, keeping nothing of it.</summary>
    public void CancelStroke()
    {
        if (_strokeStart is not { } start) return;
        _strokeStart = null;
        Draft.Set(start);
        Version++;
    }

    public bool Undo()
    {
        EndStroke();
        if (!History.Undo(Draft)) return false;
        Changed();
        return true;
    }

    public bool Redo()
    {
        EndStroke();
        if (!History.Redo(Draft)) return false;
        Changed();
        return true;
    }

    private void Changed()
    {
        Version++;
        Recheck();
    }

    /// <summary>The text a save would write now.</summary>
    public string Text() => LevelFileWriter.Write(_text, ShownName, _saved, Draft);

    private void Recheck()
    {
        try
        {
            var text = Text();
            var check = LevelFile.Check(text, ShownName, Blocks);
            Level = check.Level;
            Fault = check.Faults.FirstOrDefault(f => !f.IsWarning) is { } fault ? FaultLocator.Locate(text, ShownName, fault) : null;
            Warnings = check.Faults.Where(f => f.IsWarning).Select(f => f.ToString()).ToList();
        }
        catch (LevelFileException e)
        {
            (Level, Fault, Warnings) = (null, new EditorFault(e.Message, FaultPlace.File), []);
        }
        PlayTable.Want(Folder, Blocks, Level, Version);
    }

    /// <summary>
    /// Writes the draft to the file, atomically (a temporary file renamed over it, as progress is saved), and on a new
    /// file's first save adds it to the end of the catalogue's fixed levels. Returns the line to show: what was saved,
    /// or why nothing was. A level the check refuses is written only with <paramref name="despiteFault"/>.
    /// </summary>
    public string Save(bool despiteFault = false)
    {
        EndStroke();
        if (Fault is { } fault && !despiteFault) return $"Not saved: {fault.Message}";
        if (ChangedOnDisk() is { } changed) return $"Not saved: {changed}";
        string text;
        Dictionary<int, int> written;
        LevelDraft shown;
        try
        {
            text = Text();
            // The file as written has the draft's chests in its order: chest i is table i from now on.
            written = new Dictionary<int, int>();
            for (var i = 0; i < Draft.Chests.Count; i++)
                if (Draft.Chests[i].Source >= 0) written[Draft.Chests[i].Source] = i;
            shown = Draft.Copy();
            for (var i = 0; i < shown.Chests.Count; i++) shown.Chests[i] = shown.Chests[i] with { Source = i };
            // What is written must read back as what is shown, or the file would not play the level on screen.
            if (!LevelDraftFile.Read(text, ShownName).SameAs(shown)) return "Not saved: the file would not read back as the level shown";
            Replace(Path, text, _byteOrderMark);
        }
        catch (Exception e) when (e is LevelFileException or IOException or UnauthorizedAccessException)
        {
            return $"Not saved: {e.Message}";
        }
        _text = text;
        Draft.Set(shown);
        History.ForEach(d => d.Renumber(written));
        _saved = Draft.Copy();
        var added = IsNew ? AddToCatalogue() : "";
        IsNew = false;
        return Fault is { } kept ? $"Saved {ShownName}, though the check refuses it: {kept.Message}{added}" : $"Saved {ShownName}{added}";
    }

    /// <summary>Why the file may not be written over: it is no longer the text the editor read (or, for a new level, it has appeared).</summary>
    private string? ChangedOnDisk()
    {
        try
        {
            if (IsNew) return File.Exists(Path) ? $"{ShownName} was made by something else since the editor started it; edit that file instead" : null;
            return LevelFileText.Read(Path, ShownName) == _text ? null : $"{ShownName} was changed by something else since the editor read it; its changes would be lost";
        }
        catch (LevelFileException e)
        {
            return e.Message;
        }
    }

    private string AddToCatalogue()
    {
        var path = System.IO.Path.Combine(Folder, LevelLibrary.CatalogueFileName);
        var shown = LevelLibrary.Shown(Folder, LevelLibrary.CatalogueFileName);
        if (!File.Exists(path)) return $"; there is no {shown} to list it in";
        try
        {
            var text = File.ReadAllText(path);
            var listed = CatalogueFileWriter.AddFixed(text, shown, LevelName);
            if (listed == text) return "";
            Replace(path, listed, StartsWithByteOrderMark(path));
            return $", and listed it last in {shown}";
        }
        catch (Exception e) when (e is LevelFileException or IOException or UnauthorizedAccessException)
        {
            return $"; not listed in {shown}: {e.Message}";
        }
    }

    private void Replace(string path, string text, bool byteOrderMark = false) =>
        new FileReplacer(path, path + ".tmp").Replace(new UTF8Encoding(byteOrderMark).GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray());

    private static bool StartsWithByteOrderMark(string path)
    {
        Span<byte> start = stackalloc byte[3];
        using var file = File.OpenRead(path);
        return file.ReadAtLeast(start, 3, throwOnEndOfStream: false) == 3 && start.SequenceEqual("\uFEFF"u8);
    }
}
