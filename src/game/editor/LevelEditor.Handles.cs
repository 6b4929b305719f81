using System.Numerics;

namespace DigRace.Game.Editor;

/// <summary>The start, the bot, its lane, the finish row and the chests: held, moved, added, removed and changed.</summary>
public sealed partial class LevelEditor
{
    /// <summary>The handle at a field point: the start, the bot, its lane's bounds, the chests, the finish line.</summary>
    private (Handle, int) HandleAt(Vector2 point)
    {
        var draft = _session.Draft;
        static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= 0.5f && MathF.Abs(a.Y - b.Y) <= 0.5f;
        if (Near(point, draft.Start)) return (Handle.Start, 0);
        if (Near(point, draft.BotStart)) return (Handle.Bot, 0);
        for (var i = 0; i < draft.Chests.Count; i++)
            if (Near(point, draft.Chests[i].At)) return (Handle.Chest, i);
        if (MathF.Abs(point.Y - draft.FinishRow) <= 0.2f) return (Handle.Finish, 0);
        if (point.Y > draft.BotStart.Y && MathF.Abs(point.X - draft.BotMinX) <= 0.2f) return (Handle.LaneMin, 0);
        if (point.Y > draft.BotStart.Y && MathF.Abs(point.X - draft.BotMaxX) <= 0.2f) return (Handle.LaneMax, 0);
        return (Handle.None, 0);
    }

    private void Grab(Handle handle, int chest)
    {
        _dragging = handle;
        _draggedChest = chest;
        _session.BeginStroke();
        if (handle != Handle.Chest) return;
        SelectedChest = chest;
        ChestStatus(chest);
    }

    /// <summary>Moves the held handle to a field point: the start, bot and chests to whole cells, the lane's bounds to half cells.</summary>
    private void DragTo(Vector2 point)
    {
        var cell = new Vector2(MathF.Round(point.X), MathF.Round(point.Y));
        var half = MathF.Round(point.X * 2f) / 2f;
        var handle = _dragging;
        var chest = _draggedChest;
        _session.StrokeChange(d =>
        {
            switch (handle)
            {
                case Handle.Start: d.Start = cell; break;
                case Handle.Bot: d.BotStart = cell; break;
                case Handle.LaneMin: d.BotMinX = half; break;
                case Handle.LaneMax: d.BotMaxX = half; break;
                case Handle.Finish: d.FinishRow = (int)cell.Y; break;
                case Handle.Chest: d.Chests[chest] = d.Chests[chest] with { At = cell }; break;
            }
        });
    }

    private static readonly string[] ChestTypes = ["Wooden", "Purple", ChestDraft.Golden];

    /// <summary>A Wooden chest at the cursor's cell, paying as the first level's do; the check says where it may not stand.</summary>
    public void AddChest()
    {
        var at = new Vector2(View.CursorColumn, View.CursorRow);
        if (HandleAt(at).Item1 == Handle.Chest)
        {
            _status = "A chest stands there already";
            return;
        }
        _session.Change(d => d.Chests.Add(new ChestDraft("Wooden", at, 60, 90)));
        SelectedChest = _session.Draft.Chests.Count - 1;
        ChestStatus(SelectedChest);
    }

    /// <summary>Removes the chest at the cursor, else the one last held.</summary>
    public void RemoveChest()
    {
        var (handle, at) = HandleAt(new Vector2(View.CursorColumn, View.CursorRow));
        var i = handle == Handle.Chest ? at : SelectedChest;
        if (i >= _session.Draft.Chests.Count)
        {
            _status = "No chest to remove";
            return;
        }
        _session.Change(d => d.Chests.RemoveAt(i));
        SelectedChest = Math.Max(0, Math.Min(SelectedChest, _session.Draft.Chests.Count - 1));
        _status = $"Removed chest {i + 1}";
    }

    /// <summary>The selected chest's next type (a Golden chest also needs an offer in the file, which the check asks for).</summary>
    public void NextChestType()
    {
        var i = SelectedChest;
        if (i >= _session.Draft.Chests.Count) return;
        _session.Change(d => d.Chests[i] = d.Chests[i] with { Type = ChestTypes[(Array.IndexOf(ChestTypes, d.Chests[i].Type) + 1) % ChestTypes.Length] });
        ChestStatus(i);
    }

    private void ChestStatus(int i)
    {
        var chest = _session.Draft.Chests[i];
        _status = $"Chest {i + 1}: {chest.Type}, coins [{chest.MinCoins}, {chest.MaxCoins}]";
    }

    /// <summary>How far one press moves a chest's coin range.</summary>
    public const int CoinStep = 10;

    /// <summary>Moves the selected chest's coin range up or down by <paramref name="step"/>.</summary>
    public void ChestCoins(int step)
    {
        var i = SelectedChest;
        if (i >= _session.Draft.Chests.Count) return;
        _session.Change(d => d.Chests[i] = d.Chests[i] with { MinCoins = d.Chests[i].MinCoins + step, MaxCoins = d.Chests[i].MaxCoins + step });
        ChestStatus(i);
    }
}
