using System.Numerics;
using DigRace.Game.Levels;
using DigRace.Platform.Input;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Editor;

/// <summary>
/// The editor's hands: the pointer and the keys turned into changes of the session's draft. The pointer paints, fills,
/// picks or drags a handle (the start, the bot's start or a bound of its lane, the finish row, a chest); the keys move
/// a cursor over the cells and do the same with Enter, choose the palette by number, undo and redo, save, race the
/// level and close. The view follows the cursor, and zooms and scrolls for fields larger than the screen.
/// </summary>
public sealed partial class LevelEditor : Component
{
    [Required] internal LevelEditSession _session = null!;
    [Required] internal EditorFieldView _view = null!;
    [Required] internal Camera _camera = null!;
    [Required] internal EditorPanel _panel = null!;

    /// <summary>Called for F5 with the level as the check read it: the window races it, and comes back.</summary>
    internal Action<LevelData>? _race;

    /// <summary>Screen rows (reference units) the top and bottom panels cover; the field shows between them.</summary>
    internal float _topPanel = 200f, _bottomPanel = 190f;

    private EditorViewState View => _session.View;
    private Handle _dragging;
    private int _draggedChest;
    private (int Row, int Column)? _lastCell, _fillCorner;
    private Prompt _prompt;
    private string _status = "";

    /// <summary>What a drag or the cursor's Enter holds.</summary>
    private enum Handle
    {
        None,
        Start,
        Bot,
        LaneMin,
        LaneMax,
        Finish,
        Chest,
    }

    private enum Prompt
    {
        None,
        Close,
        SaveDespiteFault,
    }

    /// <summary>The chest the chest buttons change: the last one dragged or held.</summary>
    public int SelectedChest { get; private set; }

    public string Status => _status;

    /// <summary>The question the editor waits on, or null.</summary>
    public string? Question => _prompt switch
    {
        Prompt.Close => "Unsaved changes. Enter: save and close, D: close without saving, Esc: go on editing",
        Prompt.SaveDespiteFault => $"The check refuses this level: {_session.Fault?.Message}. Enter: save it anyway, Esc: don't",
        _ => null,
    };

    protected override void OnCreate()
    {
        if (float.IsNaN(View.Centre.X)) View.Centre = new Vector2((_session.Draft.Columns - 1) * 0.5f, _session.Draft.Start.Y + View.HalfHeight - 2f);
        Runtime.CloseRequested = AskToClose;
        if (_session.CloseAskedInRace)
        {
            _session.CloseAskedInRace = false;
            if (AskToClose()) Runtime.Quit();
        }
        PlaceCamera();
    }

    protected override void OnRemove()
    {
        if (Runtime.CloseRequested == AskToClose) Runtime.CloseRequested = null;
    }

    /// <summary>Closing the window: at once with nothing to lose, else only once the question is answered.</summary>
    private bool AskToClose()
    {
        if (!_session.HasUnsavedChanges) return true;
        _prompt = Prompt.Close;
        return false;
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (_prompt != Prompt.None) Answer(input);
        else
        {
            Keys(input);
            Pointer(input);
        }
        _session.PlayTable.Poll();
        _view.Sync();
        ShowMarks();
        PlaceCamera();
        _panel.Show(this, _session);
    }

    // ---- Questions ----

    private void Answer(InputState input)
    {
        if (input.KeyWentDown(Key.Escape))
        {
            _prompt = Prompt.None;
            _status = "Not saved";
        }
        else if (_prompt == Prompt.Close && input.KeyWentDown(Key.D)) Runtime.Quit();
        else if (input.KeyWentDown(Key.Enter))
        {
            var closing = _prompt == Prompt.Close;
            _prompt = Prompt.None;
            if (closing && _session.Fault is not null && !_session.IsNew)
            {
                _prompt = Prompt.SaveDespiteFault;
                return;
            }
            Save(despiteFault: true);
            if (closing && !_session.HasUnsavedChanges) Runtime.Quit();
        }
    }

    /// <summary>The buttons of the panel's question: yes, no (close without saving), cancel.</summary>
    public void AnswerWith(Key key)
    {
        if (_prompt == Prompt.None) return;
        Runtime.Input.Enqueue(new InputEvent(InputEventKind.KeyPress, Key: key));
    }

    public void Save(bool despiteFault = false)
    {
        if (_session.Fault is not null && !despiteFault)
        {
            _prompt = Prompt.SaveDespiteFault;
            return;
        }
        _status = _session.Save(despiteFault);
    }

    public void Close()
    {
        if (AskToClose()) Runtime.Quit();
    }
}
