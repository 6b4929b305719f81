using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Race;
using DigRace.Game.Rewards;
using DigRace.Game.Workshop;
using DigRace.Platform.Animation;
using DigRace.Platform.Scenes;
using DigRace.Platform.Timing;
using DigRace.Platform.UI;
using static DigRace.Game.UI.TutorialController;

namespace DigRace.Game.UI;

/// <summary>
/// The workshop hint of what the player needs next, while no first-time hint is up: a layout that cannot race
/// says what it misses (the engine, or a drill under it) and shows where it goes; a part bought in this
/// workshop is followed, until it counts, by the hand dragging it onto the cell where it would (a ring marks
/// the cell, which stays marked while the part is in the player's hand). These hints follow the layout as it
/// is and are never stored as dismissed.
/// </summary>
public sealed class NextStepHint : Component
{
    public const string MissingEngineText = "Missing: the ENGINE on the grid";
    public const string MissingDrillText = "Missing: a DRILL under the engine";
    public const string BuyDrillText = "Missing: a DRILL. Tap to buy one";
    public const string PlaceFormat = "Drag the {0} onto the ring";
    public const string MakeRoomFormat = "Make room for the {0}";
    public const string TakeOffFormat = "Make room: take the {0} off";

    /// <summary>Where a tapping hand rests from what it taps (reference units), as the other hints' hands do.</summary>
    internal Vector2 _tapRest;

    /// <summary>Seconds between two looks at the workshop.</summary>
    private const float DecideSeconds = 0.2f;

    [Required] internal AnimationController _overlay = null!;
    [Required] internal UiText _text = null!;
    [Required] internal HandLoop _gesture = null!;
    [Required] internal SceneObject _ring = null!;

    /// <summary>A point of the workshop that the hint moves onto the middle of the cells it points at.</summary>
    [Required] internal SceneObject _spot = null!;

    [Required] internal SelectBlock[] _buttons = null!;

    /// <summary>What the hand taps while the part it would glide from is on another page of the shop.</summary>
    internal SceneObject? _pageTurn;

    /// <summary>The shop's kind tabs: a part that the chosen tab does not list is found through its own tab.</summary>
    internal Filter? _tabs;

    private readonly Dictionary<SelectBlock, int> _owned = new();
    private readonly List<FormConstructor> _forms = new();

    public bool IsShowing { get; private set; }

    internal string Text => _text.Text;

    /// <summary>Where the hand glides from and to while the hint is up (the same object for a tap).</summary>
    internal SceneObject? From => IsShowing && _gesture.Object.ActiveSelf ? _gesture._from : null;
    internal SceneObject? To => IsShowing && _gesture.Object.ActiveSelf ? _gesture._to : null;

    /// <summary>The cells the ring marks, while it does.</summary>
    internal IReadOnlyList<Cell> Marked { get; private set; } = [];

    protected override void OnFirstFrame() => StartRoutine(Decide());

    private IEnumerator<Wait> Decide()
    {
        // The shop fills its stock before the first frame is over.
        yield return Wait.NextFrame;
        foreach (var button in _buttons) _owned[button] = button.FullCount;
        var game = Scene.Singleton<IHudGame>();
        var tutorial = game?.Object.Find<TutorialController>();
        var builder = game?.Object.Find<DrillPowerController>();
        if (game is null || tutorial is null || builder is null) yield break;
        while (true)
        {
            Look(tutorial, builder);
            yield return Wait.Seconds(DecideSeconds);
        }
    }

    protected override void OnFrame()
    {
        // In the player's hand the part is on its way: the hand would only get in the way, the ring stays.
        var dragging = Scene.Singleton<DetailsMover>()?.Form is not null;
        if (IsShowing && _gesture.Object.ActiveSelf == dragging && _gesture._to is not null) _gesture.Object.SetActive(!dragging);
    }

    private void Look(TutorialController tutorial, DrillPowerController builder)
    {
        // A part in the player's hand is judged once it is down; only a part just bought gets its ring at once.
        var dragged = Scene.Singleton<DetailsMover>()?.Form;
        if (dragged is not null && (IsShowing || dragged.Button is not { } button || !IsBought(button))) return;
        if (!builder.CanBuildDrill())
        {
            // A layout that cannot race says so in place of "tap START" or "buy a part"; they come back with a
            // layout that races, since neither is dismissed yet.
            tutorial.HideTutorial(TutorialState.TapToStart);
            tutorial.HideTutorial(TutorialState.BuyDetail);
        }
        if (tutorial.AnyShowing() || !Need(builder, dragged)) Hide();
    }

    private bool IsBought(SelectBlock button) => button.FullCount > _owned.GetValueOrDefault(button, int.MaxValue);

    /// <summary>Shows what the player needs next; false when there is nothing to show.</summary>
    private bool Need(DrillPowerController builder, FormConstructor? dragged)
    {
        _forms.Clear();
        Scene.FindAll(_forms);
        if (!builder.CanBuildDrill()) return Missing();
        foreach (var button in _buttons)
        {
            if (!IsBought(button)) continue;
            if (Waiting(button, dragged, out var placed))
                return Show(string.Format(PlaceFormat, button.FormName), button, placed, noRoom: string.Format(MakeRoomFormat, button.FormName));
            // Bought and now counting on the grid: done with.
            _owned[button] = button.FullCount;
        }
        return false;
    }

    /// <summary>
    /// Whether a part of <paramref name="button"/> is not yet counting on the grid: in stock, in the player's
    /// hand, flying back, or placed where it does not count (then <paramref name="placed"/> is that form).
    /// </summary>
    private bool Waiting(SelectBlock button, FormConstructor? dragged, out FormConstructor? placed)
    {
        placed = null;
        if (button.Count > 0) return true;
        foreach (var form in _forms)
        {
            if (form.Button != button) continue;
            if (form == dragged)
            {
                placed = form;
                return true;
            }
            if (form.CanStay && form.IsCorrect) continue;
            if (form.CanStay) placed = form;
            return true;
        }
        return false;
    }

    private bool Missing()
    {
        FormConstructor? engine = null, drill = null;
        foreach (var form in _forms)
        {
            if (!form.CanStay) continue;
            if (form.Type == BlockType.Engine) engine ??= form;
            // The first drill decides whether the machine races.
            else if (form.Type == BlockType.Drill) drill ??= form;
        }
        if (engine is null) return Show(MissingEngineText, Kind(BlockType.Engine), placed: null);

        var drillButton = Kind(BlockType.Drill);
        if (drill is not null || drillButton.Count > 0) return Show(MissingDrillText, drillButton, drill);
        if (Scene.Singleton<WalletManager>() is { } wallet && drillButton.Form.Cost >= 1 && wallet.HasMoney(drillButton.Form.Cost))
            return ShowTap(BuyDrillText, drillButton);
        return ShowText(MissingDrillText);
    }

    /// <summary>
    /// The unlocked button of <paramref name="kind"/> to point at: the strongest with parts in stock, else the
    /// first. Every workshop has an unlocked engine and drill.
    /// </summary>
    private SelectBlock Kind(BlockType kind)
    {
        SelectBlock? first = null, stocked = null;
        foreach (var button in _buttons)
        {
            if (button.Type != kind || button.State == SelectBlock.Locked) continue;
            // Of the parts in stock the strongest: a drill just bought to replace the small one, not the small one.
            if (button.Count > 0 && (stocked is null || button.Power > stocked.Power)) stocked = button;
            first ??= button;
        }
        return stocked ?? first ?? throw new InvalidOperationException($"The shop has no unlocked part of kind {kind}.");
    }

    /// <summary>
    /// The hand glides from <paramref name="placed"/> on the grid, or else from the button, to the middle of the
    /// valid placement of the part nearest the grid's middle; the ring marks it. Without one, only words.
    /// </summary>
    private bool Show(string text, SelectBlock button, FormConstructor? placed, string? noRoom = null)
    {
        var form = placed ?? button.Form;
        placed?.ResetSelect();
        var cells = BestPlacement(form);
        placed?.SelectCell();
        if (cells.Count == 0) return noRoom is not null && MakeRoom(form) ? true : ShowText(noRoom ?? text);

        var middle = Vector3.Zero;
        foreach (var cell in cells) middle += cell.Object.Position / cells.Count;
        _spot.Position = middle;
        Marked = cells;
        FitRing(cells);
        // The hand starts from a part lying on the grid, else from its shop button.
        var onGrid = placed is not null && placed != Scene.Singleton<DetailsMover>()?.Form;
        Up(text, from: onGrid ? placed!.Object : button.Object, to: _spot, ring: true);
        return true;
    }

    /// <summary>
    /// When no free cells would take <paramref name="form"/>, a placed part that is no frame of the machine and
    /// stands where it would count: the hand drags that part back to its shop button to make room.
    /// </summary>
    private bool MakeRoom(FormConstructor form)
    {
        foreach (var other in _forms)
        {
            if (other == form || !other.CanStay || other.Button is not { } itsButton || (other.Type & Frame) != 0) continue;
            other.ResetSelect();
            var freed = BestPlacement(form).Count > 0;
            other.SelectCell();
            if (!freed) continue;
            Marked = [];
            // Dropped anywhere off the grid it flies back into its stock; its button may be on another page.
            var shop = itsButton.Object.ActiveInHierarchy || _pageTurn is null ? itsButton.Object : _pageTurn;
            Up(string.Format(TakeOffFormat, itsButton.FormName), from: other.Object, to: shop, ring: false);
            return true;
        }
        return false;
    }

    private const BlockType Frame = BlockType.Engine | BlockType.Repeater;

    /// <summary>The ring takes the placement's size: a cell's ring, stretched over every cell of the part.</summary>
    private void FitRing(List<Cell> cells)
    {
        if (_ring.Find<UiRect>() is not { } ring || _gesture._hand._camera is not { } camera) return;
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        foreach (var cell in cells)
        {
            var point = camera.WorldToScreenPoint(cell.Object.Position);
            low = Vector2.Min(low, new Vector2(point.X, point.Y));
            high = Vector2.Max(high, new Vector2(point.X, point.Y));
        }
        var scale = ring.ParentRect?.Placement.Scale ?? Vector2.One;
        ring.Size = _ringSize + (high - low) / scale;
    }

    /// <summary>The ring's size over one cell (reference units).</summary>
    internal Vector2 _ringSize = new(70f, 70f);

    private bool ShowTap(string text, SelectBlock button)
    {
        Marked = [];
        Up(text, from: button.Object, to: button.Object, ring: false);
        return true;
    }

    private bool ShowText(string text)
    {
        Marked = [];
        Up(text, from: null, to: null, ring: false);
        return true;
    }

    private void Up(string text, SceneObject? from, SceneObject? to, bool ring)
    {
        _text.Text = text;
        var retarget = _gesture._from != from || _gesture._to != to;
        _gesture._from = from;
        _gesture._to = to ?? _spot;
        _gesture._fallback = from?.Find<SelectBlock>() is { } button && _tabs is not null ? _tabs.WayTo(button, _pageTurn) : _pageTurn;
        _gesture._fallbackRest = _tapRest;
        // A tap rests beside what it taps; a glide starts on the part.
        var tap = from == to;
        _gesture._hand.RestAt(tap ? _tapRest : Vector2.Zero, tap ? 0.35f : 0.9f);
        _gesture._pause = tap ? 0.15f : 0.6f;
        if (!IsShowing)
        {
            IsShowing = true;
            _overlay.SetTrigger(ShowTrigger);
        }
        _gesture.Object.SetActive(to is not null);
        // A new glide starts from where it now begins.
        if (retarget && to is not null)
        {
            _gesture.Object.SetActive(false);
            _gesture.Object.SetActive(true);
        }
        _ring.SetActive(ring);
    }

    private void Hide()
    {
        if (!IsShowing) return;
        IsShowing = false;
        Marked = [];
        _overlay.SetTrigger(HideTrigger);
    }

    /// <summary>The cells of the valid placement of <paramref name="form"/>'s shape nearest the grid's middle; none when there is none.</summary>
    private List<Cell> BestPlacement(FormConstructor form)
    {
        var grid = Scene.RequireSingleton<Grid>();
        var best = new List<Cell>();
        var bestDistance = float.MaxValue;
        var centre = new Vector2((grid.Rows - form._rows) / 2f, (grid.Columns - form._columns) / 2f);
        for (var row = 0; row < grid.Rows; row++)
            for (var col = 0; col < grid.Columns; col++)
            {
                var distance = Vector2.DistanceSquared(new Vector2(row, col), centre);
                if (distance >= bestDistance) continue;
                var cells = form.ActiveList((row, col));
                if (cells.Count == 0) continue;
                (best, bestDistance) = (cells, distance);
            }
        return best;
    }
}
