using System.Numerics;
using DigRace.Game.Editor;
using DigRace.Platform.Hosting;
using DigRace.Platform.Input;
using DigRace.Tests.Game.Levels;
using DigRace.Tests.Support;

namespace DigRace.Tests.Game.Editor;

/// <summary>The level editor on a copy of the shipped levels, in the headless host, driven by keys and the pointer.</summary>
internal sealed class EditorFixture : IDisposable
{
    public EditorFixture(string file = "Level_1.toml", bool playTable = false, string? dataFolder = null)
    {
        Folder = LevelLibraryTests.ShippedCopy();
        Path = Folder.File(file);
        Original = File.Exists(Path) ? File.ReadAllText(Path) : null;
        Session = LevelEditSession.Open(Path, Folder.Path);
        Session.PlayTable.Enabled = playTable;
        Host = new HeadlessHost(EditorScene.Create(Session), new RuntimeOptions { DataFolder = dataFolder, Console = TextWriter.Null })
            .Start(EditorScene.EditorSceneIndex);
        Host.StepFrame();
    }

    public TempFolder Folder { get; }
    public string Path { get; }
    public string? Original { get; }
    public LevelEditSession Session { get; }
    public HeadlessHost Host { get; }
    public LevelEditor Editor => Host.Scene.FindFirst<LevelEditor>()!;

    public void Press(params Key[] keys)
    {
        foreach (var key in keys)
        {
            Host.PressKey(key);
            Host.StepFrames(2);
        }
    }

    /// <summary>A key pressed while <paramref name="modifiers"/> are held.</summary>
    public void Chord(Key key, params Key[] modifiers)
    {
        foreach (var modifier in modifiers) Host.KeyDown(modifier);
        Host.StepFrame();
        Press(key);
        foreach (var modifier in modifiers) Host.KeyUp(modifier);
        Host.StepFrame();
    }

    /// <summary>The cursor to a cell, by the arrow keys.</summary>
    public void CursorTo(int row, int column)
    {
        var view = Session.View;
        Walk(() => view.CursorRow, row, Key.Down, Key.Up);
        Walk(() => view.CursorColumn, column, Key.Right, Key.Left);
    }

    /// <summary>Presses toward a goal one key at a time; a key that stops moving the cursor fails the test instead of looping.</summary>
    private void Walk(Func<int> at, int goal, Key forward, Key back)
    {
        while (at() != goal)
        {
            var before = at();
            Press(before < goal ? forward : back);
            Assert.True(at() != before, $"the cursor stuck at {before} on its way to {goal}");
        }
    }

    /// <summary>Where a cell is on the screen now.</summary>
    public Vector2 CellPoint(int row, int column)
    {
        var camera = Host.Scene.FindFirst<DigRace.Platform.Presentation.Camera>()!;
        var point = camera.WorldToScreenPoint(new Vector3(column, -row, 0f));
        return new Vector2(point.X, point.Y);
    }

    public void Drag(params (int Row, int Column)[] cells)
    {
        Host.PointerDown(CellPoint(cells[0].Row, cells[0].Column));
        Host.StepFrame();
        foreach (var (row, column) in cells.Skip(1))
        {
            Host.PointerMove(CellPoint(row, column));
            Host.StepFrame();
        }
        Host.PointerUp(CellPoint(cells[^1].Row, cells[^1].Column));
        Host.StepFrames(2);
    }

    public string Saved => File.ReadAllText(Path);

    public static string RepositoryFile(string path)
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(System.IO.Path.Combine(folder.FullName, "DigRace.slnx"))) return System.IO.Path.Combine(folder.FullName, path);
        throw new FileNotFoundException($"no {path} above {AppContext.BaseDirectory}");
    }

    /// <summary>What docs/edit-example.input changes in Level_1: three rows of the field and a chest; every other line stays.</summary>
    public static void AssertTheEditExampleSaved(string original, string saved)
    {
        var (before, after) = (original.Split('\n'), saved.Split('\n'));
        Assert.Equal(before.Length, after.Length);
        var changed = Enumerable.Range(0, before.Length).Where(i => before[i] != after[i]).Select(i => (i + 1, after[i])).ToList();
        Assert.Equal([(14, "ssoossssssds"), (15, "ssssss.sddds"), (19, "ddsdsoooosss"), (44, "at = { x = 6.0, y = 21.0 }")], changed);
    }

    public void Dispose()
    {
        Host.Dispose();
        Folder.Dispose();
    }
}
