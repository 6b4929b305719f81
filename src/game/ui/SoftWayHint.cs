using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// The race hint of the first level that straight down cannot win: for a few seconds after the first tap it
/// says that hard stone is slow, while a hand draws the soft way through the blocks under the player's
/// machine, a trail of dots behind it. The level's file says whether it shows. It is dismissed for good the
/// first time the player steers sideways, in this race or any later one.
/// </summary>
public sealed class SoftWayHint : Component
{
    public const string Text = "Hard stone is slow!\nFollow the soft way";

    /// <summary>The name under which the hint is remembered as dismissed ("Tutorial_" + this).</summary>
    public const string HintName = "SoftWay";

    /// <summary>How long the hint stays up in a race, in seconds of game time.</summary>
    public const float ShowSeconds = 6f;

    /// <summary>How many rows under the machine the drawn way looks ahead.</summary>
    public const int RowsAhead = 7;

    /// <summary>A stick pushed at least this far left or right steers sideways.</summary>
    public const float Sideways = 0.5f;

    /// <summary>Cells a second that the hand draws.</summary>
    private const float DrawSpeed = 5f;

    [Required] internal SceneObject _overlay = null!;
    [Required] internal UiRect _hand = null!;
    [Required] internal VirtualJoystick _joystick = null!;
    [Required] internal Camera _camera = null!;
    internal UiRect[] _dots = [];

    private readonly List<Vector3> _way = new();
    private float _shown;
    private float _drawn;
    private bool _showing;
    private bool _over;

    /// <summary>The way the hand draws now, as world points from the machine down.</summary>
    internal IReadOnlyList<Vector3> Way => _way;

    internal bool IsShowing => _showing;

    private static string Key => ProgressKeys.Tutorial(HintName);

    protected override void OnFrame()
    {
        Decide();
        // The race panel switches its children on as it comes up: the hint's overlay follows the hint alone.
        if (_overlay.ActiveSelf != _showing) _overlay.SetActive(_showing);
    }

    private void Decide()
    {
        if (_over) return;
        var game = Scene.Singleton<IHudGame>();
        if (game is null || !game.RaceBegun) return;
        if (Runtime.Preferences.HasKey(Key) || game.CurrentLevelTemplate is not { ShowsSoftWayHint: true })
        {
            _over = true;
            return;
        }
        if (_joystick.IsHeld && MathF.Abs(_joystick.Direction.X) >= Sideways)
        {
            Runtime.Preferences.SetInt(Key, 1);
            End();
            return;
        }
        if (!_showing)
        {
            if (_shown > 0f) return;
            _showing = true;
            _drawn = 0f;
            FindWay(game);
        }
        _shown += Time.FrameTime;
        if (_shown >= ShowSeconds)
        {
            // Not dismissed: the next race of this level shows it again, until the player steers sideways.
            _showing = false;
            return;
        }
        Draw(game);
    }

    private void End()
    {
        _over = true;
        _showing = false;
    }

    /// <summary>The hand along the way at the drawing speed, starting over from the machine once at its end.</summary>
    private void Draw(IHudGame game)
    {
        _drawn += Time.FrameTime * DrawSpeed;
        if (_drawn > _way.Count + 2f)
        {
            _drawn = 0f;
            FindWay(game);
        }
        if (_way.Count == 0)
        {
            _hand.Object.SetActive(false);
            return;
        }
        _hand.Object.SetActive(true);
        var along = Math.Min(_drawn, _way.Count - 1f);
        var step = (int)along;
        var at = step + 1 < _way.Count ? Vector3.Lerp(_way[step], _way[step + 1], along - step) : _way[^1];
        Put(_hand, at);
        for (var i = 0; i < _dots.Length; i++)
        {
            var shown = i < _way.Count && i <= along;
            _dots[i].Object.SetActive(shown);
            if (shown) Put(_dots[i], _way[i]);
        }
    }

    private void Put(UiRect rect, Vector3 world)
    {
        var screen = _camera.WorldToScreenPoint(world);
        rect.AnchoredPosition = ScreenPoint.AnchoredAt(rect, new Vector2(screen.X, screen.Y));
    }

    /// <summary>
    /// The softest way down from under the machine through the next <see cref="RowsAhead"/> rows of the field:
    /// down, left or right a cell at a time, each cell costing its block's density (an empty cell almost nothing).
    /// </summary>
    private void FindWay(IHudGame game)
    {
        _way.Clear();
        if (game.PlayerEngine is not { IsRemoved: false } engine || Scene.FindFirst<DigFieldBuilder>() is not { } builder) return;
        var field = builder._field;
        // From under the machine's drills: they dig the way, not the engine above them.
        var under = engine.Position;
        if (game.Object.Find<PlayerMovementController>()?.Drills is { Count: > 0 } drills)
        {
            under = Vector3.Zero;
            foreach (var drill in drills) under += drill.Object.Position / drills.Count;
        }
        var local = builder.Object.InverseTransformPoint(under);
        var startRow = Math.Clamp((int)MathF.Round(-local.Y) + 1, 0, field.Rows - 1);
        var startColumn = Math.Clamp((int)MathF.Round(local.X), 0, field.Columns - 1);
        var rows = Math.Min(RowsAhead, field.Rows - startRow);
        var columns = field.Columns;

        float Cost(int r, int c) => 1f + (field[startRow + r, c] is { } kind ? builder._blocks.GetBlockParameters(kind).Density : 0f);

        var cost = new float[rows * columns];
        var from = new int[rows * columns];
        Array.Fill(cost, float.MaxValue);
        var queue = new PriorityQueue<int, float>();
        var start = startColumn;
        cost[start] = Cost(0, startColumn);
        from[start] = -1;
        queue.Enqueue(start, cost[start]);
        var end = -1;
        while (queue.TryDequeue(out var cell, out var reached))
        {
            if (reached > cost[cell]) continue;
            var (r, c) = Math.DivRem(cell, columns);
            if (r == rows - 1)
            {
                end = cell;
                break;
            }
            foreach (var (dr, dc) in (ReadOnlySpan<(int, int)>)[(1, 0), (0, -1), (0, 1)])
            {
                int nr = r + dr, nc = c + dc;
                if (nc < 0 || nc >= columns) continue;
                var next = nr * columns + nc;
                var through = reached + Cost(nr, nc);
                if (through >= cost[next]) continue;
                cost[next] = through;
                from[next] = cell;
                queue.Enqueue(next, through);
            }
        }
        for (var cell = end; cell >= 0; cell = from[cell])
        {
            var (r, c) = Math.DivRem(cell, columns);
            _way.Add(builder.Object.TransformPoint(LevelData.Place(c, startRow + r)));
        }
        _way.Reverse();
    }
}
