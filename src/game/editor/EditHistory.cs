namespace DigRace.Game.Editor;

/// <summary>
/// Undo and redo over whole drafts, as deep as the session: every change keeps the draft as it was before it. A
/// draft is one symbol per cell and a few values, so a copy per change is small beside the level it describes.
/// </summary>
public sealed class EditHistory
{
    private readonly List<LevelDraft> _undo = new();
    private readonly List<LevelDraft> _redo = new();

    public int UndoCount => _undo.Count;
    public int RedoCount => _redo.Count;

    /// <summary>Keeps <paramref name="before"/> as the state an undo goes back to; a new change forgets what could be redone.</summary>
    public void Changed(LevelDraft before)
    {
        _undo.Add(before);
        _redo.Clear();
    }

    /// <summary>Swaps <paramref name="current"/> for the state before the last change; false when there is none.</summary>
    public bool Undo(LevelDraft current) => Move(_undo, _redo, current);

    public bool Redo(LevelDraft current) => Move(_redo, _undo, current);

    /// <summary>Runs <paramref name="change"/> on every draft kept for undo and redo (a save renumbers their chests).</summary>
    public void ForEach(Action<LevelDraft> change)
    {
        foreach (var draft in _undo) change(draft);
        foreach (var draft in _redo) change(draft);
    }

    private static bool Move(List<LevelDraft> from, List<LevelDraft> to, LevelDraft current)
    {
        if (from.Count == 0) return false;
        to.Add(current.Copy());
        current.Set(from[^1]);
        from.RemoveAt(from.Count - 1);
        return true;
    }
}
