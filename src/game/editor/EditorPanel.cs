using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.Editor;

/// <summary>
/// The editor's texts: the file and whether it has unsaved changes, the tool and kind in hand with the cursor's cell,
/// the live check's fault or the last thing done, the scripted players' table, and a question when one is open. A text
/// is made anew only when what it shows changed, so a frame of the editor at rest makes no garbage.
/// </summary>
public sealed class EditorPanel : Component
{
    [Required] internal UiText _title = null!;
    [Required] internal UiText _state = null!;
    [Required] internal UiText _message = null!;
    [Required] internal UiText _table = null!;
    [Required] internal SceneObject _question = null!;
    [Required] internal UiText _questionText = null!;
    [Required] internal UiImage[] _swatches = [];

    private (int Version, bool Unsaved, int Row, int Column, int Palette, EditorTool Tool, string Status, string? Question, string Table) _shown;

    public static readonly Color FaultColor = Color.FromHex("#FF8A80");
    public static readonly Color CalmColor = Color.FromHex("#C8E6C9");

    internal void Show(LevelEditor editor, LevelEditSession session)
    {
        var view = session.View;
        (int Version, bool Unsaved, int Row, int Column, int Palette, EditorTool Tool, string Status, string? Question, string Table) now = (session.Version, session.HasUnsavedChanges, view.CursorRow, view.CursorColumn, view.Palette, view.Tool, editor.Status, editor.Question, session.PlayTable.Text);
        if (now == _shown) return;
        var was = _shown;
        _shown = now;
        if (was.Unsaved != now.Unsaved || _title.Text.Length == 0)
            _title.Text = session.HasUnsavedChanges ? $"{session.ShownName} *" : session.ShownName;
        var tool = view.Tool == EditorTool.Paint && view.Palette == 0 ? "Erase" : $"{view.Tool}: {editor.PaletteName(view.Palette)}";
        _state.Text = $"{tool}   row {view.CursorRow}, column {view.CursorColumn}";
        _message.Text = Wrap(session.Fault is { } fault ? fault.Message : editor.Status.Length > 0 ? editor.Status : "The level check finds nothing wrong", 58);
        _message.Color = session.Fault is null ? CalmColor : FaultColor;
        _table.Text = session.PlayTable.Text;
        for (var i = 0; i < _swatches.Length; i++) _swatches[i].Object.FindChild("Chosen")?.SetActive(i == view.Palette);
        var question = editor.Question;
        _question.SetActive(question is not null);
        if (question is not null) _questionText.Text = Wrap(question, 40);
    }

    /// <summary>Breaks a message into lines of at most <paramref name="width"/> characters at spaces.</summary>
    internal static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return string.Join('\n', lines);
    }
}
