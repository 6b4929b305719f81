using System.Numerics;
using DigRace.Game.Content;
using DigRace.Game.Flow;
using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Game.Workshop;
using DigRace.Platform.Hosting;
using DigRace.Platform.Input;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using static DigRace.Game.Content.HudWidgets;

namespace DigRace.Game.Editor;

/// <summary>
/// The editor's build list: the editor scene first, and the game scene, which F5 loads to race the level being edited
/// (with the player's saved machine, the saved progress held as it is on disk) and which F5 leaves again for the editor.
/// </summary>
public static class EditorScene
{
    public const int EditorSceneIndex = 0;
    public const string EditorSceneName = "Editor";

    public static SceneList Create(LevelEditSession session)
    {
        LevelData? racing = null;
        return new SceneList()
            .Add(EditorSceneIndex, EditorSceneName, scene => Build(scene, session, level =>
            {
                racing = level;
                scene.Runtime.LoadScene(GameScenes.GameSceneIndex);
            }))
            .Add(GameScenes.GameSceneIndex, GameScenes.GameSceneName, scene =>
            {
                GameScene.Build(scene, LevelLibrary.Of(session.Folder, session.Blocks, racing!), new LevelTrial(0));
                var back = scene.CreateObject("BackToEditor");
                back.AddComponent<Canvas>(c => c.SortOrder = 100);
                back.AddComponent<UiRect>(r => r.Stretch());
                Label(scene, "Hint", back, BottomCentre, new Vector2(0f, -2f), new Vector2(540f, 22f), "Test race of the level being edited: F5 goes back to the editor",
                    fontSize: 14f, color: new Color(1f, 1f, 1f, 0.85f));
                back.AddComponent<BackToEditor>(b => b._session = session);
            });
    }

    /// <summary>Reference-screen heights of the panels over the field's top and bottom.</summary>
    public const float TopPanel = 200f, BottomPanel = 220f;

    private static readonly Color SkyColor = new(0.36f, 0.6f, 0.86f);

    public static void Build(Scene scene, LevelEditSession session, Action<LevelData>? race)
    {
        // Nothing the races of an editing session do is kept: the player's progress stays as it is on disk. (The editor
        // never boots the analytics service, so a test race reports nothing either.)
        scene.Runtime.Preferences.HoldWrites();
        var cameraObject = scene.CreateObject("EditorCamera");
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.Background = SkyColor;
            c.Projection = CameraProjection.Orthographic;
        });
        var view = scene.CreateObject("Level").AddComponent<EditorFieldView>(v => v._session = session);

        var hud = scene.CreateObject("EditorHud");
        hud.AddComponent<Canvas>();
        hud.AddComponent<UiRect>(r => r.Stretch());
        var editorObject = scene.CreateObject("Editor");
        LevelEditor editor = null!;
        var panel = BuildPanels(scene, hud, session, () => editor);
        editor = editorObject.AddComponent<LevelEditor>(e =>
        {
            e._session = session;
            e._view = view;
            e._camera = camera;
            e._panel = panel;
            e._race = race;
            e._topPanel = TopPanel;
            e._bottomPanel = BottomPanel;
        });
    }

    private static EditorPanel BuildPanels(Scene scene, SceneObject hud, LevelEditSession session, Func<LevelEditor> editor)
    {
        var top = Area(scene, "Top", hud, TopCentre, Vector2.Zero, new Vector2(540f, TopPanel));
        Image(top, PanelColor with { A = 1f });
        var title = Label(scene, "Title", top, TopLeft, new Vector2(14f, 6f), new Vector2(512f, 34f), "", fontSize: 26f, bold: true, align: TextAlign.Left);
        var state = Label(scene, "State", top, TopLeft, new Vector2(14f, 40f), new Vector2(512f, 26f), "", fontSize: 19f, align: TextAlign.Left);
        var message = Label(scene, "Message", top, TopLeft, new Vector2(14f, 68f), new Vector2(512f, 56f), "", fontSize: 16f, align: TextAlign.Left);
        var table = Label(scene, "PlayTable", top, TopLeft, new Vector2(14f, 126f), new Vector2(512f, 70f), "", fontSize: 15f,
            color: new Color(0.85f, 0.88f, 0.95f), align: TextAlign.Left);

        var bottom = Area(scene, "Bottom", hud, BottomCentre, Vector2.Zero, new Vector2(540f, BottomPanel));
        Image(bottom, PanelColor with { A = 1f });
        var swatches = new List<UiImage>();
        var kinds = session.Blocks.Kinds;
        var size = Math.Min(42f, 520f / (kinds.Count + 1) - 4f);
        for (var i = 0; i <= kinds.Count; i++)
        {
            var entry = i;
            var swatch = Area(scene, $"Palette {i}", bottom, TopLeft, new Vector2(10f + i * (size + 4f), 8f), new Vector2(size, size));
            var chosen = Area(scene, "Chosen", swatch, Centre, Vector2.Zero, new Vector2(size + 6f, size + 6f));
            Image(chosen, AccentColor, cornerRadius: 6f, catchesPointer: false);
            var face = Area(scene, "Face", swatch, Centre, Vector2.Zero, new Vector2(size - 4f, size - 4f));
            Image(face, i == 0 ? new Color(0.2f, 0.22f, 0.3f) : kinds[i - 1].Color, cornerRadius: 4f, catchesPointer: false);
            swatches.Add(Image(swatch, new Color(0f, 0f, 0f, 0.01f)));
            swatch.AddComponent<UiButton>().AddClickAction(() => editor().ChoosePalette(entry));
            Label(scene, "Key", swatch, Centre, Vector2.Zero, new Vector2(size, size), i == 0 ? "0 ." : i <= 9 ? $"{i} {kinds[i - 1].Symbol}" : kinds[i - 1].Symbol.ToString(),
                fontSize: 14f, bold: true);
        }

        var buttons = new (string Caption, Action Click)[]
        {
            ("Paint", () => editor().ChooseTool(EditorTool.Paint)), ("Fill", () => editor().ChooseTool(EditorTool.Fill)),
            ("Pick", () => editor().ChooseTool(EditorTool.Pick)), ("Undo", () => editor().Undo()), ("Redo", () => editor().Redo()),
            ("Save", () => editor().Save()), ("Race", () => editor().Race()),
        };
        Row(scene, bottom, 58f, buttons);
        Row(scene, bottom, 94f,
        [
            ("Chest+", () => editor().AddChest()), ("Chest-", () => editor().RemoveChest()), ("Type", () => editor().NextChestType()),
            ("Coins-", () => editor().ChestCoins(-LevelEditor.CoinStep)), ("Coins+", () => editor().ChestCoins(LevelEditor.CoinStep)),
            ("Zoom+", () => editor().Zoom(1f / 1.25f)), ("Zoom-", () => editor().Zoom(1.25f)),
            ("Up", () => editor().Scroll(-session.View.HalfHeight)), ("Down", () => editor().Scroll(session.View.HalfHeight)),
        ], width: 54f, fontSize: 13f);
        // A row or column more or less at each edge of the field.
        Row(scene, bottom, 130f, Enum.GetValues<FieldEdge>()
            .SelectMany(edge => new (string, Action)[] { ($"{EdgeName(edge)}+", () => editor().Resize(edge, 1)), ($"{EdgeName(edge)}-", () => editor().Resize(edge, -1)) })
            .ToArray(), width: 61f, fontSize: 14f);
        Label(scene, "Keys", bottom, TopLeft, new Vector2(10f, 166f), new Vector2(520f, 50f),
            "Drag, or Enter on: the start, the bot, its lane, the finish, a chest (C, Shift+/-, Shift+C, Del)\n" +
            "Arrows: cursor  0-9, Tab: kind  B F K: paint, fill, pick  +/-: zoom  F5: race\n" +
            "Ctrl+Z/Y: undo, redo  Ctrl+S: save  Ctrl(+Shift)+arrow: add (remove) an edge  Esc: close",
            fontSize: 12f, color: new Color(0.8f, 0.82f, 0.9f), align: TextAlign.Left);

        var question = Area(scene, "Question", hud, Centre, Vector2.Zero, new Vector2(540f, 960f));
        Image(question, DimColor);
        var card = Card(scene, "Card", question, new Vector2(460f, 260f));
        var questionText = Label(scene, "Text", card, TopCentre, new Vector2(0f, 20f), new Vector2(420f, 140f), "", fontSize: 20f);
        Row(scene, card, 180f,
        [
            ("Yes", () => editor().AnswerWith(Key.Enter)), ("No", () => editor().AnswerWith(Key.D)), ("Cancel", () => editor().AnswerWith(Key.Escape)),
        ], width: 130f, left: 20f);
        question.SetActive(false);

        return hud.AddComponent<EditorPanel>(p =>
        {
            p._title = title;
            p._state = state;
            p._message = message;
            p._table = table;
            p._question = question;
            p._questionText = questionText;
            p._swatches = swatches.ToArray();
        });
    }

    private static string EdgeName(FieldEdge edge) => edge == FieldEdge.Bottom ? "Btm" : edge.ToString();

    private static void Row(Scene scene, SceneObject parent, float y, (string Caption, Action Click)[] buttons, float width = 70f, float left = 10f,
        float fontSize = 16f)
    {
        for (var i = 0; i < buttons.Length; i++)
            Button(scene, buttons[i].Caption, parent, TopLeft, new Vector2(left + i * (width + 4f), y), new Vector2(width, 32f),
                buttons[i].Caption, CoolColor, fontSize).AddClickAction(buttons[i].Click);
    }
}

/// <summary>
/// The editor's test race: the machine saved in the workshop starts at once when it can race; on a fresh install, whose
/// grid holds only the engine, the drill the shop gives away is first dragged under the engine, as a new player does
/// (the editor holds the store's writes, so the player's own layout never changes). F5 goes back to the editor with
/// the edits and the view as they were. Closing the window, or the pause menu's QUIT, with edits not saved goes back
/// to the editor too, which asks before the edits are lost.
/// </summary>
public sealed class BackToEditor : Component
{
    internal LevelEditSession _session = null!;

    /// <summary>Game seconds the workshop is up before the race starts: the saved layout is loaded and evaluated by then.</summary>
    public const float StartAfter = 0.5f;

    /// <summary>Frames of the drag of the drill: the press, the moves, the release, and two for the drop to count.</summary>
    private const int DragFrames = 9;

    private bool _started;
    private double _startAt;
    private int _dragFrame = -1;
    private System.Numerics.Vector2 _from, _to;

    protected override void OnCreate() => Runtime.CloseRequested = CloseFromRace;

    protected override void OnRemove()
    {
        if (Runtime.CloseRequested == CloseFromRace) Runtime.CloseRequested = null;
    }

    private bool CloseFromRace()
    {
        if (!_session.HasUnsavedChanges) return true;
        _session.CloseAskedInRace = true;
        BackToTheEditor();
        return false;
    }

    /// <summary>A race left while paused (F5, or QUIT in its menu) does not hold the time of the editor's next race.</summary>
    private void BackToTheEditor()
    {
        Runtime.Clock.TimeScale = 1f;
        Runtime.LoadScene(EditorScene.EditorSceneIndex);
    }

    protected override void OnFirstFrame() => _startAt = Time.UnscaledTime + StartAfter;

    protected override void OnFrame()
    {
        if (Runtime.Input.KeyWentDown(Key.F5))
        {
            BackToTheEditor();
            return;
        }
        if (_dragFrame >= 0)
        {
            Drag();
            return;
        }
        if (_started || Time.UnscaledTime < _startAt) return;
        _started = true;
        if (CanRace()) Scene.Singleton<MainGameController>()?.StartDigPart();
        else if (GivenDrill() is { } from && DrillCell() is { } to)
        {
            (_from, _to, _dragFrame) = (from, to, 0);
        }
    }

    private bool CanRace() => Scene.FindFirst<DrillPowerController>() is { } machine && machine.CanBuildDrill();

    private void Drag()
    {
        var input = Runtime.Input;
        var frame = _dragFrame++;
        if (frame == 0) input.Enqueue(new InputEvent(InputEventKind.PointerDown, _from));
        else if (frame <= 5) input.Enqueue(new InputEvent(InputEventKind.PointerMove, System.Numerics.Vector2.Lerp(_from, _to, frame / 5f)));
        else if (frame == 6) input.Enqueue(new InputEvent(InputEventKind.PointerUp, _to));
        else if (frame >= DragFrames - 1)
        {
            _dragFrame = -1;
            if (CanRace()) Scene.Singleton<MainGameController>()?.StartDigPart();
        }
    }

    /// <summary>The shop's drill button on the screen, when it shows and has a drill to give.</summary>
    private System.Numerics.Vector2? GivenDrill()
    {
        return Scene.FindAll<DigRace.Game.Workshop.SelectBlock>().FirstOrDefault(b => b.Object.Name == PartCatalogue.DrillName && b.Object.ActiveInHierarchy)?.Object.Find<UiRect>()?.ScreenCenter;
    }

    /// <summary>The cell under the engine of the start layout, on the screen.</summary>
    private System.Numerics.Vector2? DrillCell()
    {
        var camera = Scene.Singleton<DigRace.Game.Workshop.DetailsMover>()?._assembleCamera;
        var grid = Scene.Singleton<DigRace.Game.Workshop.Grid>();
        if (camera is null || grid is null) return null;
        var point = camera.WorldToScreenPoint(grid[HintsContent.DrillRow, HintsContent.DrillColumn].Object.Position);
        return new System.Numerics.Vector2(point.X, point.Y);
    }
}
