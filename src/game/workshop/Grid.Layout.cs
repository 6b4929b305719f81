using System.Numerics;
using DigRace.Game.Core;
using DigRace.Platform.Services;

namespace DigRace.Game.Workshop;

// The saved layout: every form placed and marked correct, kept under "Grid" and rebuilt at the next start.
public sealed partial class Grid
{
    private const char RecordSeparator = ';';

    /// <summary>Every shop button of the scene; saved records name them by their object name.</summary>
    internal SelectBlock[] _buttons = [];

    /// <summary>The layout built when nothing usable is stored.</summary>
    internal SaveData[] _startConfig = [];

    /// <summary>
    /// Writes every form that occupies a cell marked correct and holds all the cells under it, in
    /// <see cref="GetForms"/> order, as compact JSON records joined by ";" (an empty string when there is none).
    /// </summary>
    /// <remarks>
    /// A form that holds only some of its cells (another form holds the rest) is left out: rebuilt ahead of
    /// that other form it would take those cells first and push it off, so the next start would build a
    /// different machine. Left out, its part stays in its button's stock.
    /// </remarks>
    public void Save()
    {
        var records = new List<string>();
        foreach (var form in GetForms())
        {
            // A form without a button, or off in a non-finite place, could not be rebuilt from a record.
            var position = form.Object.Position;
            if (form.Button is null || !form.CanStay || !IsFinite(position)) continue;
            records.Add(SaveData.Write(new SaveData(form.Button.Object.Name, position)));
        }
        Runtime.Preferences.SetString(ProgressKeys.Grid, string.Join(RecordSeparator, records));
    }

    /// <summary>
    /// Loads the buttons, then rebuilds the stored layout (or the start layout when the stored value is absent
    /// or any piece of it is not a record), each form taken from its button and holding its cells at once.
    /// A record that cannot stand on the grid (far off it, or over cells already taken, or partly off it) is
    /// skipped and its part stays in stock, and only as many records are tried as the grid has cells, since
    /// each form that stands holds at least one.
    /// </summary>
    /// <returns>The forms created, in record order.</returns>
    public FormConstructor[] Load()
    {
        _activeSize = AtLevel(_levelActiveSize);
        foreach (var button in _buttons) button.Load();

        var data = _startConfig;
        var preferences = Runtime.Preferences;
        if (preferences.HasKey(ProgressKeys.Grid) && TryReadLayout(preferences.GetString(ProgressKeys.Grid), out var stored))
            data = stored;

        var forms = new List<FormConstructor>();
        var (low, high) = StandingBounds();
        var tries = Math.Min(data.Length, Rows * Columns);
        for (var i = 0; i < tries; i++)
        {
            var record = data[i];
            var button = FindButton(record.ButtonName);
            // A record of a button this scene no longer has cannot be rebuilt; its form is left out.
            if (button is null) continue;
            // Far off the grid no marker can reach a cell, and a huge position is never handed to the physics.
            var position = record.FormPosition;
            if (Vector3.Clamp(position, low, high) != position) continue;
            var form = button.GetForm();
            form.Object.Position = position;
            form.SelectCell();
            if (!form.CanStay)
            {
                form.ResetSelect();
                form.Object.SetActive(false);
                form.Object.Remove();
                button.Count += 1;
                continue;
            }
            forms.Add(form);
        }

        LoadMaxValues();
        Scene.Singleton<IGameController>()?.UpdateUI();
        return forms.ToArray();
    }

    /// <summary>
    /// The box a standing form's position lies in: the cells' box widened on every side by its own size, which
    /// no form that holds a cell can be farther off, and by a margin for the depth of the drag plane.
    /// </summary>
    private (Vector3 Low, Vector3 High) StandingBounds()
    {
        if (Rows == 0 || Columns == 0) return (Vector3.Zero, Vector3.Zero);
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        foreach (var row in _rows)
            foreach (var cell in row.AllCells)
            {
                low = Vector3.Min(low, cell.Object.Position);
                high = Vector3.Max(high, cell.Object.Position);
            }
        var size = high - low;
        var reach = Math.Max(size.X, size.Y) + DepthMargin;
        var widen = new Vector3(reach, reach, DepthMargin);
        return (low - widen, high + widen);
    }

    /// <summary>Farther than any cell ray reaches in depth.</summary>
    private const float DepthMargin = 20f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>False when any piece between the separators, an empty one included, is not a record.</summary>
    private static bool TryReadLayout(string value, out SaveData[] records)
    {
        var pieces = value.Split(RecordSeparator);
        records = new SaveData[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
            if (!SaveData.TryRead(pieces[i], out records[i])) return false;
        return true;
    }

    private SelectBlock? FindButton(string name)
    {
        foreach (var button in _buttons)
            if (button.Object.Name == name) return button;
        return null;
    }

    /// <summary>One placed form of the saved layout: the button that made it and where it stands.</summary>
    internal readonly struct SaveData
    {
        public readonly string ButtonName;
        public readonly Vector3 FormPosition;

        public SaveData(string name, Vector3 pos)
        {
            ButtonName = name;
            FormPosition = pos;
        }

        /// <summary>{"ButtonName":"…","FormPosition":{"x":…,"y":…,"z":…}}, with floats that read back exactly.</summary>
        public static string Write(SaveData data) => JsonRecords.Write(new Record
        {
            ButtonName = data.ButtonName,
            FormPosition = new Position { x = data.FormPosition.X, y = data.FormPosition.Y, z = data.FormPosition.Z },
        });

        /// <summary>A record needs the button's name and all three coordinates, finite; any JSON number form reads.</summary>
        public static bool TryRead(string json, out SaveData data)
        {
            if (JsonRecords.TryRead<Record>(json, out var record) &&
                record is { ButtonName: { } name, FormPosition: { x: { } x, y: { } y, z: { } z } } &&
                float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z))
            {
                data = new SaveData(name, new Vector3(x, y, z));
                return true;
            }
            data = default;
            return false;
        }

        // The stored shape of a record; members in this order, names as stored.
        private sealed class Record
        {
            public string? ButtonName;
            public Position? FormPosition;
        }

        private sealed class Position
        {
            public float? x;
            public float? y;
            public float? z;
        }
    }
}
