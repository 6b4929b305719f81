using System.Globalization;
using DigRace.Game.Core;
using DigRace.Platform.Presentation;
using DigRace.Platform.UI;

namespace DigRace.Game.Workshop;

// The machine values: capacity against the level's limit, and the summed power of the correct engines,
// turbines and drills against the best single part of each kind the shop offers at this level.
public sealed partial class Grid
{
    private static readonly Color FullColor = new(1f, 0f, 0f, 1f);

    /// <summary>Most forms the grid may hold, per level.</summary>
    internal int[] _capacity = [int.MaxValue];

    internal UiText? _capacityText;
    internal UiText? _speedText;
    internal UiText? _powerText;
    internal UiText? _strengthText;

    /// <summary>Where the HUD draws a value as a bar against its best part, the label's own gauge.</summary>
    internal StatGauge? _speedGauge;
    internal StatGauge? _powerGauge;
    internal StatGauge? _strengthGauge;

    private int _lvlCapacity;
    private int _speed;
    private int _power;
    private int _strength;

    /// <summary>Forms that lie wholly on the grid, correct or not.</summary>
    public int Capacity { get; private set; }

    /// <summary>The shop hands out no more forms while this holds.</summary>
    public bool IsFull => Capacity >= _lvlCapacity;

    public int GetLevelCapacity(int level) => AtLevel(_capacity, level);

    /// <summary>
    /// The 0-based level counter of the game in this scene; 0 in a workshop without a game controller (a scene that
    /// holds only a grid, forms and buttons, as the workshop's own tests build).
    /// </summary>
    public int CurrentLevel => Scene.Singleton<IGameController>()?.Level ?? 0;

    /// <summary>The level's capacity and, per kind, the best power among the unlocked buttons.</summary>
    public void LoadMaxValues()
    {
        _lvlCapacity = GetLevelCapacity(CurrentLevel);
        var turbine = BestUnlockedPower(BlockType.Turbine);
        if (turbine is { } speed) _speed = speed;
        else _speedText?.Object.SetActive(false);
        _power = BestUnlockedPower(BlockType.Engine) ?? 0;
        _strength = BestUnlockedPower(BlockType.Drill) ?? 0;
    }

    /// <summary>Counts and sums <paramref name="forms"/> and writes the four value labels.</summary>
    public void UpdatePowerValues(FormConstructor[] forms)
    {
        var capacity = 0;
        int engines = 0, turbines = 0, drills = 0;
        foreach (var form in forms)
        {
            if (!form.CanStay) continue;
            capacity++;
            if (!form.IsCorrect) continue;
            switch (form.Type)
            {
                case BlockType.Engine: engines += form.Power; break;
                case BlockType.Turbine: turbines += form.Power; break;
                case BlockType.Drill: drills += form.Power; break;
            }
        }
        Capacity = capacity;

        if (_capacityText is not null)
        {
            _capacityText.Text = Values("CAPACITY: {0}/{1}", Capacity, _lvlCapacity);
            _capacityText.Color = Capacity < _lvlCapacity ? _speedText?.Color ?? _capacityText.Color : FullColor;
        }
        Write(_speedText, _speedGauge, "SPEED", turbines, _speed);
        Write(_powerText, _powerGauge, "POWER", engines, _power);
        Write(_strengthText, _strengthGauge, "STRENGTH", drills, _strength);
    }

    /// <summary>
    /// A value against the best single unlocked part of its kind: on its gauge where it has one (the second
    /// number is no limit, and "10/5" would read as one), else on its label as "NAME: value/best".
    /// </summary>
    private static void Write(UiText? label, StatGauge? gauge, string name, int value, int best)
    {
        if (gauge is not null) gauge.Show(name, value, best);
        else if (label is not null) label.Text = Values(name + ": {0}/{1}", value, best);
    }

    /// <summary>Of the unlocked parts, one with the highest unlock level; null when none is unlocked.</summary>
    public SelectBlock? GetLastOpenedButton()
    {
        var level = CurrentLevel;
        SelectBlock? last = null;
        foreach (var button in _buttons)
            if (button.Level <= level && (last is null || button.Level > last.Level)) last = button;
        return last;
    }

    /// <summary>
    /// The next part to unlock: the lowest unlock level above the current one; on a tie the kind that comes
    /// first in plain block, engine, drill, turbine, repeater. Null when every part is unlocked.
    /// </summary>
    public SelectBlock? GetTargetButton()
    {
        var level = CurrentLevel;
        SelectBlock? target = null;
        foreach (var button in _buttons)
        {
            if (button.Level <= level) continue;
            if (target is null || button.Level < target.Level ||
                (button.Level == target.Level && UnlockPriority(button.Type) < UnlockPriority(target.Type)))
                target = button;
        }
        return target;
    }

    /// <summary>The button whose template is <paramref name="form"/>.</summary>
    public SelectBlock GetButtonByForm(FormConstructor form)
    {
        foreach (var button in _buttons)
            if (button.Form == form) return button;
        throw new InvalidOperationException($"No shop button of the grid sells '{form.Object.Name}'.");
    }

    /// <summary>Best power of an unlocked button of exactly <paramref name="kind"/>; of equal ones the later counts.</summary>
    private int? BestUnlockedPower(BlockType kind)
    {
        int? best = null;
        foreach (var button in _buttons)
            if (button.State != SelectBlock.Locked && button.Type == kind && (best is null || button.Power >= best))
                best = button.Power;
        return best;
    }

    private static int UnlockPriority(BlockType kind) => kind switch
    {
        BlockType.Engine => 1,
        BlockType.Drill => 2,
        BlockType.Turbine => 3,
        BlockType.Repeater => 4,
        _ => 0,
    };

    private static string Values(string format, int value, int of) => string.Format(CultureInfo.InvariantCulture, format, value, of);

    /// <summary>A level table read at the level clamped to it: below 0 the first entry, past the end the last.</summary>
    private static T AtLevel<T>(T[] table, int level) => table[Math.Clamp(level, 0, table.Length - 1)];

    private T AtLevel<T>(T[] table) => AtLevel(table, CurrentLevel);
}
