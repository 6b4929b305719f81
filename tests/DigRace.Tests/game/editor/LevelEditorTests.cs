/*
 * Drives the level editor through keys and pointer on a copied level folder and checks the draft,
 * the view and the text on disk. Most tests put the cursor on a cell, press keys that edit it,
 * then read the session or the saved file. Cells are given as row then column, while chest
 * positions hold the column in x and the row in y. The test races swap the editor's scene for the
 * game's within the same host and back again, so the session has to outlive its scene.
 */
using DigRace.Game.Core;
using DigRace.Game.Editor;
using DigRace.Game.Levels;
using DigRace.Game.Playtest;
using DigRace.Platform.Input;
using DigRace.Platform.Presentation;

namespace DigRace.Tests.Game.Editor;

public class LevelEditorTests
{
    [Fact]
    public void TheEditExample_PaintsCellsAndMovesAChest_AndTheSaveKeepsEveryOtherLine()
    {
        using var editor = new EditorFixture();
        editor.Host.Timeline = InputTimeline.Load(EditorFixture.RepositoryFile("docs/edit-example.input"));

        while (!editor.Host.Timeline.IsFinished && !editor.Host.Runtime.QuitRequested) editor.Host.StepFrame();
        // The last event is queued by the frame that finishes the timeline and taken by the next, as a headless run does.
        for (var i = 0; i < 2 && !editor.Host.Runtime.QuitRequested; i++) editor.Host.StepFrame();

        // Quitting without a question depends on the timeline having saved first: with edits
        // pending, Esc asks instead.
        Assert.True(editor.Host.Runtime.QuitRequested, "Esc closes an editor with nothing unsaved at once");
        EditorFixture.AssertTheEditExampleSaved(editor.Original!, editor.Saved);
        // The saved text is parsed again as a level, so the file must be valid for the game as
        // well as differ in the expected lines.
        var level = LevelFile.Parse(editor.Saved, "Level_1.toml", editor.Session.Blocks, new List<string>());
        Assert.Equal((6f, 21f), (level.Chests[1].Column, level.Chests[1].Row));
    }

    [Fact]
    public void UndoAndRedo_TakeBackEveryChange_AStrokeAtOnce()
    {
        using var editor = new EditorFixture();
        var draft = editor.Session.Draft;
        var original = draft.Copy();
        // The three edits differ in kind: a stroke over three cells, a single cell, and a row
        // added with Ctrl+Down. Each must become one undo step.
        editor.Press(Key.Digit5);
        editor.Drag((4, 1), (4, 2), (4, 3));
        editor.CursorTo(8, 0);
        editor.Press(Key.Enter);
        editor.Chord(Key.Down, Key.Control);
        // The slice [1..4] takes columns 1, 2 and 3, the cells the stroke passed over.
        Assert.Equal(("OOO", 'O', original.Rows + 1), (draft.RowText(4)[1..4], draft[8, 0], draft.Rows));

        // Undo runs backwards through the edits: first the row goes, then the cell, and last the
        // stroke with its three cells together.
        editor.Chord(Key.Z, Key.Control);
        Assert.Equal(original.Rows, draft.Rows);
        editor.Chord(Key.Z, Key.Control);
        Assert.Equal(original[8, 0], draft[8, 0]);
        editor.Chord(Key.Z, Key.Control);
        Assert.True(draft.SameAs(original), "three undos take back the stroke, the cell and the row");
        Assert.False(editor.Session.HasUnsavedChanges);

        // Ctrl+Y and Ctrl+Shift+Z are both redo. The first brings back the stroke and the second
        // the cell; the row returns only with the third.
        editor.Chord(Key.Y, Key.Control);
        editor.Chord(Key.Z, Key.Control, Key.Shift);
        Assert.Equal(("OOO", 'O'), (draft.RowText(4)[1..4], draft[8, 0]));
        editor.Chord(Key.Y, Key.Control);
        Assert.Equal(original.Rows + 1, draft.Rows);
    }

    [Fact]
    public void ADragOffTheField_MovesTheView_AndChangesNothing()
    {
        using var editor = new EditorFixture();
        var view = editor.Session.View;
        // The centre and one cell's screen point are noted before the drag, since both are
        // compared with their places afterwards.
        var (centre, cell) = (view.Centre, editor.CellPoint(10, 5));
        // From the sky left of the field, two rows up: the field follows the hand, and more of its depth shows.
        var (from, to) = (editor.CellPoint(10, -2), editor.CellPoint(8, -2));
        editor.Host.PointerDown(from);
        editor.Host.StepFrame();
        editor.Host.PointerMove(to);
        editor.Host.StepFrame();
        editor.Host.PointerUp(to);
        editor.Host.StepFrames(2);

        // Rows are drawn downwards, so pulling the field up from row 10 to row 8 moves the centre
        // 2 rows deeper: y grows by 2 and x stays.
        Assert.Equal(centre + new System.Numerics.Vector2(0f, 2f), view.Centre);
        // The cell must shift by exactly the pointer's own movement, which ties the drag to the
        // screen at the current zoom.
        Assert.Equal(cell + (to - from), editor.CellPoint(10, 5));
        Assert.False(editor.Session.HasUnsavedChanges);
    }

    [Fact]
    public void FillAndPick_WorkWithTheKeys()
    {
        using var editor = new EditorFixture();
        var draft = editor.Session.Draft;
        // The digit picks the block written as B and F picks the fill tool. The two Enters that
        // follow set opposite corners, (2, 1) and (4, 3), so rows 2 to 4 are filled in columns 1
        // to 3.
        editor.Press(Key.Digit9, Key.F);
        editor.CursorTo(2, 1);
        editor.Press(Key.Enter);
        editor.CursorTo(4, 3);
        editor.Press(Key.Enter);
        Assert.All(new[] { 2, 3, 4 }, r => Assert.Equal("BBB", draft.RowText(r)[1..4]));
        // The row just below the second corner must stay free of B, or the fill runs one row too
        // far.
        Assert.NotEqual('B', draft[5, 1]);

        // Picking takes the block under the cursor into the palette and hands the tool back to
        // painting, so the next Enter would paint grass.
        editor.Press(Key.K);
        editor.CursorTo(0, 0);
        editor.Press(Key.Enter);
        Assert.Equal((EditorTool.Paint, "GrassBlock"), (editor.Session.View.Tool, editor.Editor.PaletteName(editor.Session.View.Palette)));
    }

    [Fact]
    public void AFault_IsShownWhereItIs_AndASaveOfItAsksFirst()
    {
        using var editor = new EditorFixture();
        // The first chest held and put down on a block of the field.
        editor.CursorTo(21, 3);
        // Enter lifts the chest at row 21, five presses of Up carry it to row 16, and the second
        // Enter puts it down there.
        editor.Press(Key.Enter);
        for (var i = 0; i < 5; i++) editor.Press(Key.Up);
        editor.Press(Key.Enter);

        var fault = editor.Session.Fault!;
        Assert.Equal((FaultPlace.Chest, 0), (fault.Place, fault.Index));
        Assert.Contains("a chest stands past the finish line", fault.Message);
        // Cuts off a folder before the file name. Without a slash IndexOf gives -1, the slice
        // starts at 0 and the whole message is kept.
        Assert.StartsWith("Level_1.toml:", fault.Message[(fault.Message.IndexOf('/') + 1)..]);

        editor.Chord(Key.S, Key.Control);
        Assert.Contains("The check refuses this level", editor.Editor.Question);
        // Esc declines the question, so the file must still hold its first text.
        editor.Press(Key.Escape);
        Assert.Equal(editor.Original, editor.Saved);

        editor.Chord(Key.Z, Key.Control);
        Assert.Null(editor.Session.Fault);
        // A field grown past the widest the game plays is refused at the first cell too many.
        for (var i = editor.Session.Draft.Columns; i <= LevelFile.MaxColumns; i++) editor.Chord(Key.Right, Key.Control);
        // The loop runs up to and including MaxColumns, which leaves MaxColumns + 1 columns.
        // Counted from 0, the first column too many has the index MaxColumns, and row 0 is where
        // it is met first.
        Assert.Equal((FaultPlace.Cell, 0, LevelFile.MaxColumns), (editor.Session.Fault!.Place, editor.Session.Fault.Row, editor.Session.Fault.Column));
    }

    [Fact]
    public void AChestsTypeAndCoins_ChangeWithTheKeys_AndAChestMadeGoldenOffersAPart()
    {
        using var editor = new EditorFixture();
        editor.CursorTo(21, 8);
        // The two Enters lift the chest and put it down in place, so the C that follows acts on a
        // chest that is not held.
        editor.Press(Key.Enter, Key.Enter, Key.C);
        editor.Chord(Key.Plus, Key.Shift);
        editor.Chord(Key.Plus, Key.Shift);
        // The whole chest is compared, so changing its type and coins must leave its place and its
        // Source alone.
        Assert.Equal(new ChestDraft("Purple", new System.Numerics.Vector2(8f, 21f), 80, 110, Source: 1), editor.Session.Draft.Chests[1]);
        Assert.Null(editor.Session.Fault);

        editor.Press(Key.C);
        Assert.Null(editor.Session.Fault);
        // Text gives what a save would write without touching the disk. The offer line has to be
        // there, or a golden chest would not pass the check above.
        Assert.Contains("coins = [80, 110]\noffer = { part = \"Turbine\", count = 1 }\n", editor.Session.Text());

        editor.Press(Key.C);
        // Held and taken away, Esc puts it back.
        editor.Press(Key.Enter, Key.Left, Key.Left, Key.Escape);
        // Two steps left had taken the chest to column 6; Esc returns it to column 8.
        Assert.Equal(new System.Numerics.Vector2(8f, 21f), editor.Session.Draft.Chests[1].At);
        // The same key closes the editor when nothing is held, so cancelling a move must use up
        // the press.
        Assert.False(editor.Host.Runtime.QuitRequested);
        editor.Chord(Key.S, Key.Control);
        // After a full turn through the types the coins set by hand are still there: changing the
        // type does not reset them.
        Assert.Contains("[[chest]]\ntype = \"Wooden\"\nat = { x = 8.0, y = 21.0 }\ncoins = [80, 110]\n", editor.Saved);
    }

    [Fact]
    public void ChestsAreAddedAndRemoved_AndEverySaveWritesTheChestsShown()
    {
        using var editor = new EditorFixture();
        // Reads the file anew on each call and gives column before row: a chest added with the
        // cursor at row 20, column 10 appears as (10, 20).
        IEnumerable<(float, float)> Saved() =>
            LevelFile.Parse(editor.Saved, "Level_1.toml", editor.Session.Blocks, new List<string>()).Chests.Select(c => (c.Column, c.Row));
        editor.CursorTo(21, 3);
        editor.Press(Key.Delete);
        editor.CursorTo(20, 10);
        editor.Chord(Key.C, Key.Shift);
        editor.Chord(Key.S, Key.Control);
        Assert.Equal([(8f, 21f), (10f, 20f)], Saved());

        // The added chest is the file's second table now: moving it rewrites that table only.
        editor.Press(Key.Enter, Key.Left, Key.Enter);
        // The cursor still stood on the new chest, so one step left moved it from column 10 to
        // column 9.
        editor.Chord(Key.S, Key.Control);
        Assert.Equal([(8f, 21f), (9f, 20f)], Saved());
        // The untouched chest's position must occur exactly once; a table written twice or over
        // the wrong chest would show here.
        Assert.Single(editor.Saved.Split('\n'), l => l == "at = { x = 8.0, y = 21.0 }");

        // Undone past both saves, the removed chest is back first and the file says so.
        for (var i = 0; i < 3; i++) editor.Chord(Key.Z, Key.Control);
        // The three undos take back the move, the adding and the removal, in that order, although
        // two saves lie in between.
        editor.Chord(Key.S, Key.Control);
        Assert.Equal([(3f, 21f), (8f, 21f)], Saved());
        Assert.Equal(LevelDraftFile.Read(editor.Original!, "Level_1.toml").Chests, LevelDraftFile.Read(editor.Saved, "Level_1.toml").Chests);
    }

    /// <summary>
    /// D closes without saving and Enter saves first; both end in quitting, so only the file tells
    /// them apart.
    /// </summary>
    [Theory]
    [InlineData(Key.D, false)]
    [InlineData(Key.Enter, true)]
    public void ClosingWithUnsavedChanges_AsksFirst(Key answer, bool saved)
    {
        using var editor = new EditorFixture();
        editor.CursorTo(3, 3);
        editor.Press(Key.Digit0, Key.Enter);

        editor.Press(Key.Escape);
        Assert.False(editor.Host.Runtime.QuitRequested);
        Assert.StartsWith("Unsaved changes", editor.Editor.Question);
        // False tells the window to stay open.
        Assert.False(editor.Host.Runtime.CloseRequested!(), "the window's close button asks too");
        editor.Press(answer);

        Assert.True(editor.Host.Runtime.QuitRequested);
        Assert.Equal(saved, editor.Original != editor.Saved);
    }

    [Fact]
    public void ANewFile_StartsASoundLevel_AndItsFirstSaveListsItLastInTheCatalogue()
    {
        // No such level exists in the copied folder, so the session starts from a new draft and
        // already counts as unsaved.
        using var editor = new EditorFixture("Level_11.toml");
        var catalogue = File.ReadAllText(editor.Folder.File("catalogue.toml"));
        Assert.Null(editor.Session.Fault);
        Assert.True(editor.Session.HasUnsavedChanges);

        editor.Chord(Key.S, Key.Control);

        Assert.Contains("listed it last in", editor.Editor.Status);
        var listed = File.ReadAllText(editor.Folder.File("catalogue.toml"));
        // Comparing the whole catalogue shows that the save adds the one name at the end of the
        // list and leaves the rest of the text as it was.
        Assert.Equal(catalogue.Replace("\"Level_10\"]", "\"Level_10\", \"Level_11\"]"), listed);
        // An empty result means the check finds no fault in the folder with the new level in it.
        Assert.Empty(LevelLibrary.Check(editor.Folder.Path, new List<string>()));
        Assert.Equal("Level_11", LevelLibrary.Load(editor.Folder.Path).Fixed[^1].Name);
        Assert.False(editor.Session.HasUnsavedChanges);
    }

    [Fact]
    public void PaintingACell_RebuildsOnlyItsChunk()
    {
        using var editor = new EditorFixture();
        var field = new StaticField(editor.Host.Scene);
        // The field needs a run of unchanged frames before it treats things as static; two more
        // than that number leave some margin.
        for (var i = 0; i < StaticField.SettleFrames + 2; i++)
        {
            editor.Host.StepFrame();
            field.Update();
        }
        editor.CursorTo(5, 5);
        // Updates what the cursor's walk may have left over, so that the count below belongs to
        // the painted cell.
        for (var i = 0; i < 3; i++) field.Update();

        editor.Press(Key.Digit5);
        // The key is sent by hand with a single frame, because Press would step two before the
        // field is updated.
        editor.Host.PressKey(Key.Enter);
        editor.Host.StepFrame();
        field.Update();

        Assert.Equal(1, field.RebuiltChunks);
    }

    [Fact]
    public void F5_RacesTheLevelAsEdited_AndComesBackToTheSameViewWithTheEditsKept()
    {
        // Declared before the editor and so disposed after it: the host is closed before its data
        // folder is deleted.
        using var data = new DigRace.Tests.Support.TempFolder();
        using var editor = new EditorFixture(dataFolder: data.Path);
        // A saved machine of an engine and a drill under it races at once.
        editor.Host.Runtime.Preferences.SetString(ProgressKeys.Grid, RacingLayout());
        editor.CursorTo(1, 4);
        editor.Press(Key.Digit0, Key.Enter, Key.Plus);
        // Taken after the last key, so the view compared on return includes the change made by
        // Plus.
        var view = (editor.Session.View.Centre, editor.Session.View.HalfHeight);

        editor.Press(Key.F5);
        editor.Host.StepUntil(() => editor.Host.Runtime.ActiveSceneName == DigRace.Game.GameScenes.GameSceneName, "the race loads");
        var game = editor.Host.Scene.FindFirst<DigRace.Game.Flow.MainGameController>()!;
        editor.Host.StepUntil(() => game.PlayerEngine is not null, "the race starts with the saved machine");
        var blocks = editor.Host.Scene.FindAll<DigRace.Game.Race.SingleDigBlock>();
        // The expected count comes from the session's unsaved text, so a race loaded from the file
        // on disk would have one block too many.
        Assert.Equal(LevelFile.Parse(editor.Session.Text(), "Level_1.toml", editor.Session.Blocks, new List<string>()).Field.Blocks, blocks.Count);

        editor.Press(Key.F5);
        editor.Host.StepFrames(2);
        Assert.Equal(EditorScene.EditorSceneName, editor.Host.Runtime.ActiveSceneName);
        Assert.Equal('.', editor.Session.Draft[1, 4]);
        Assert.Equal(view, (editor.Session.View.Centre, editor.Session.View.HalfHeight));
        Assert.True(editor.Session.HasUnsavedChanges);
        Assert.Equal(editor.Original, editor.Saved);
        // A test race is no play: neither the progress nor the analytics log of the data folder hear of it.
        editor.Host.Runtime.Preferences.Flush();
        Assert.False(File.Exists(data.File("prefs.json")), "no progress written");
        Assert.False(File.Exists(data.File("analytics.jsonl")), "no analytics written");
    }

    [Fact]
    public void F5_OnAFreshInstall_PutsTheGivenDrillUnderTheEngine_AndRaces()
    {
        using var editor = new EditorFixture();
        // No layout is stored first, unlike in the other race tests, so the race has to supply a
        // machine itself.
        editor.Press(Key.F5);
        editor.Host.StepUntil(() => editor.Host.Runtime.ActiveSceneName == DigRace.Game.GameScenes.GameSceneName, "the race loads");
        var game = editor.Host.Scene.FindFirst<DigRace.Game.Flow.MainGameController>()!;

        editor.Host.StepUntil(() => game.PlayerEngine is not null, "the race starts with the start machine");
        Assert.True(editor.Host.Runtime.Preferences.WritesHeld, "the store's writes stay held");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QuittingATestRaceWithEditsNotSaved_GoesBackToTheEditorAndAsks(bool byTheWindow)
    {
        using var editor = new EditorFixture();
        editor.Host.Runtime.Preferences.SetString(ProgressKeys.Grid, RacingLayout());
        editor.CursorTo(1, 4);
        editor.Press(Key.Digit0, Key.Enter, Key.F5);
        editor.Host.StepUntil(() => editor.Host.Runtime.ActiveSceneName == DigRace.Game.GameScenes.GameSceneName, "the race loads");

        // The two ways out differ: the window asks through a callback that must answer false,
        // while the other way pauses the race and taps the quit button.
        if (byTheWindow) Assert.False(editor.Host.Runtime.CloseRequested!(), "the window stays open");
        else
        {
            editor.Press(Key.Escape);
            editor.Host.StepSeconds(1.0);
            var quit = editor.Host.Scene.FindAll<DigRace.Platform.UI.UiButton>().Single(b => b.Object.Name == "QuitButton");
            editor.Host.Tap(quit.Object.Find<DigRace.Platform.UI.UiRect>()!.ScreenCenter);
        }
        editor.Host.StepFrames(2);

        Assert.False(editor.Host.Runtime.QuitRequested);
        Assert.Equal(EditorScene.EditorSceneName, editor.Host.Runtime.ActiveSceneName);
        Assert.StartsWith("Unsaved changes", editor.Editor.Question);
        // Leaving through the pause had stopped the clock, so time must run again or the editor
        // would inherit a frozen game.
        Assert.Equal(1f, editor.Host.Runtime.Clock.TimeScale);
        editor.Press(Key.Enter);
        Assert.True(editor.Host.Runtime.QuitRequested);
        Assert.NotEqual(editor.Original, editor.Saved);
    }

    [Fact]
    public void F5InAPausedTestRace_GoesBackToTheEditor_AndTheNextRaceRuns()
    {
        using var editor = new EditorFixture();
        editor.Host.Runtime.Preferences.SetString(ProgressKeys.Grid, RacingLayout());
        editor.Press(Key.F5);
        editor.Host.StepUntil(() => editor.Host.Runtime.ActiveSceneName == DigRace.Game.GameScenes.GameSceneName, "the race loads");
        editor.Press(Key.Escape);
        // Confirms that the race is really paused, as otherwise the return below would prove
        // nothing about a stopped clock.
        Assert.Equal(0f, editor.Host.Runtime.Clock.TimeScale);

        editor.Press(Key.F5);
        Assert.Equal(EditorScene.EditorSceneName, editor.Host.Runtime.ActiveSceneName);
        editor.Press(Key.F5);
        editor.Host.StepUntil(() => editor.Host.Runtime.ActiveSceneName == DigRace.Game.GameScenes.GameSceneName, "the race loads again");
        var game = editor.Host.Scene.FindFirst<DigRace.Game.Flow.MainGameController>()!;
        // The second race must get as far as having an engine; a time scale left at 0 would keep
        // it from starting.
        editor.Host.StepUntil(() => game.PlayerEngine is not null, "the race starts, its time running");
        Assert.Equal(1f, editor.Host.Runtime.Clock.TimeScale);
    }

    /// <summary>The layout a player saves with the drill dropped under the engine, read from a game that did it.</summary>
    private static string RacingLayout()
    {
        using var data = new DigRace.Tests.Support.TempFolder();
        using var host = ScriptedRace.Workshop(LevelLibrary.Bundled, 0, data.Path);
        // The layout is read from the running game's preferences before the host and then its
        // folder are disposed.
        return host.Runtime.Preferences.GetString(ProgressKeys.Grid);
    }

    [Fact]
    public void ThePlayTable_IsRacedInTheBackground_ForTheLevelAsItIs()
    {
        using var editor = new EditorFixture(playTable: true);
        editor.Host.StepFrame();
        // Waits for the background races to finish; the frame after it lets the editor go on with
        // the table complete.
        editor.Session.PlayTable.Wait();
        editor.Host.StepFrame();

        var rows = editor.Session.PlayTable.Text.Split('\n');
        // One row for each way of racing. The first and last are matched by pattern, since the
        // times and distances are results and not fixed values.
        Assert.Equal(3, rows.Length);
        Assert.Matches(@"^steered +player +[\d.]+ s +by [\d.]+ rows$", rows[0]);
        Assert.Matches(@"^idle +bot ", rows[2]);
    }
}
