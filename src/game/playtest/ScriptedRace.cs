using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Flow;
using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform.Hosting;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.Playtest;

/// <summary>How a scripted player handles the stick in a race.</summary>
public enum StickPlay
{
    /// <summary>Holds it down, leaning it toward the softest way through the blocks below the machine.</summary>
    Steered,

    /// <summary>Holds the stick straight down from the first tap to the end.</summary>
    StraightDown,

    /// <summary>Taps the race off and never touches the stick.</summary>
    Idle,
}

/// <summary>
/// Plays one level of the real game headless, the way a player does with the pointer: the machine a player has
/// by then is bought and dropped on the grid, the race is armed and the stick played as a <see cref="StickPlay"/>
/// says until the race is decided. Designers see the outcomes in a table; the balance tests hold them to account.
/// </summary>
public static class ScriptedRace
{
    public sealed record Outcome(bool PlayerWon, float Seconds);

    /// <summary>
    /// Plays level <paramref name="index"/> of <paramref name="library"/> on a fresh data folder that is deleted
    /// afterwards, at frames of <paramref name="frameTime"/> seconds.
    /// </summary>
    public static Outcome Race(LevelLibrary library, int index, StickPlay play, double frameTime = DefaultFrameTime) =>
        Race(library, index, host => Play(host, play), frameTime);

    /// <summary>The headless host's frame time unless a race asks for another frame rate.</summary>
    public const double DefaultFrameTime = 1.0 / 60.0;

    /// <summary>
    /// Level <paramref name="index"/> of <paramref name="library"/> armed in a fresh data folder, deleted afterwards,
    /// and raced by <paramref name="play"/>.
    /// </summary>
    public static T Race<T>(LevelLibrary library, int index, Func<HeadlessHost, T> play, double frameTime = DefaultFrameTime)
    {
        var folder = Path.Combine(Path.GetTempPath(), "digrace-playtest", Guid.NewGuid().ToString("N"));
        try
        {
            using var host = Workshop(library, index, folder, frameTime);
            Arm(host);
            return play(host);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The game booted headless with seed 1 on <paramref name="folder"/>, whose progress is made to be at level
    /// <paramref name="index"/>, in that level's workshop with the machine a player has by then on the grid.
    /// </summary>
    public static HeadlessHost Workshop(LevelLibrary library, int index, string folder, double frameTime = DefaultFrameTime)
    {
        var options = new RuntimeOptions { DataFolder = folder, Seed = 1, Console = TextWriter.Null };
        var level = library.All.ElementAt(index);
        using (var earlier = new Runtime(new SceneList(), options))
        {
            var store = earlier.Preferences;
            store.SetInt(ProgressKeys.CurrentLevel, index);
            store.SetInt(ProgressKeys.Money, 1000);
            // A pool level is drawn from those not won yet: every other one counts as won.
            foreach (var other in library.Pool)
                if (other.Name != level.Name) store.SetInt(ProgressKeys.LevelSave(other.Name), 1);
        }
        var host = new HeadlessHost(GameScenes.Create(library), options, frameTime);
        try
        {
            host.Start(GameScenes.BootSceneIndex);
            host.StepUntil(() => host.Runtime.ActiveSceneName == GameScenes.GameSceneName, "the game scene loads");
            var game = Find<MainGameController>(host);
            if (game.CurrentLevelTemplate?.Object.Name != level.Name)
                throw new InvalidOperationException($"the game opened {game.CurrentLevelTemplate?.Object.Name} instead of {level.Name}");
            host.StepSeconds(2);
            PlayersMachine(host, index, library.Fixed.Count);
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The machine a player has built by level <paramref name="index"/>, its drills under the engine's width: the
    /// first level's engine and drill, then a second drill beside it, and the big drill in the levels drawn at random once it is unlocked.
    /// </summary>
    private static void PlayersMachine(HeadlessHost host, int index, int fixedCount)
    {
        var (row, column) = (GridPlan.StartEngineRow + 2, GridPlan.StartEngineColumn);
        // A catalogue too short to have unlocked the big drill by its pool races the drills there too.
        var bigDrill = PartCatalogue.Parts.Single(p => p.Name == PartCatalogue.BigDrillName);
        var drill = index >= fixedCount && index >= bigDrill.Level ? PartCatalogue.BigDrillName : PartCatalogue.DrillName;
        Click(host, Find<Filter>(host)._buttonTypes.Single(t => t.Type == BlockType.Drill).Button);
        host.StepFrame();
        for (var page = 0; page < 4 && !ShopButton(host, drill).Object.ActiveInHierarchy; page++)
        {
            Find<PageController>(host).Next();
            host.StepFrame();
        }
        BuyOrTakeAndDrop(host, drill, row, column);
        if (drill == PartCatalogue.DrillName && index >= 1) BuyOrTakeAndDrop(host, drill, row, column + 1);
    }

    /// <summary>Gives the start command and steps until the vehicle may be steered.</summary>
    public static void Arm(HeadlessHost host)
    {
        var game = Find<MainGameController>(host);
        game.StartDigPart();
        host.StepUntil(() => game.PlayerEngine?.Find<PhysicsBody>() is { IsKinematic: false }, "the race is armed");
    }

    /// <summary>The first tap of the race, in the middle of the screen.</summary>
    public static readonly Vector2 FirstTapPoint = new(270f, 600f);

    /// <summary>Seconds from the press on the stick to the push, a whole number of frames at 20, 30, 60 and 144 frames a second or near it.</summary>
    private const double PushAfter = 0.1;

    /// <summary>Pixels from the stick's centre: past its rim, so the stick is pushed all the way.</summary>
    private const float Reach = 200f;

    /// <summary>How many rows below its drills the steered player looks, and how many columns to each side.</summary>
    private const int LookAhead = 5;
    private const int LookAside = 3;

    /// <summary>
    /// Density a sideways column costs the steered player: the blocks a slanted way digs on top of the straight
    /// one. The steered player only turns off for a way clearly softer than the one below.
    /// </summary>
    private const float SidePenalty = 8f;

    /// <summary>How far the stick leans per column to go, and at most.</summary>
    private const float Gain = 0.6f;
    private const float MaxLean = 0.6f;

    /// <summary>Seconds between two looks at the field ahead, whatever the frame rate.</summary>
    private const double LookEvery = 1.0 / 6.0;

    /// <summary>A machine that moved less than this between two looks is stuck.</summary>
    private const float StuckDistance = 0.02f;

    /// <summary>Taps, plays the stick of an armed race as <paramref name="play"/> says and steps until the race is decided.</summary>
    public static Outcome Play(HeadlessHost host, StickPlay play, double timeoutSeconds = 150) =>
        Play(host, play, timeoutSeconds, toTheLine: false).Outcome;

    /// <summary>
    /// Plays the race as <see cref="Play(HeadlessHost, StickPlay, double)"/> does; when the bot won, plays on until the
    /// player's machine reaches the finish line too, and gives how long after the bot it got there. None when it
    /// did not get there within the lost race's wait, or fell apart first.
    /// </summary>
    public static (Outcome Outcome, float? Behind) PlayToTheLine(HeadlessHost host, StickPlay play, double timeoutSeconds = 150) =>
        Play(host, play, timeoutSeconds, toTheLine: true);

    private static (Outcome Outcome, float? Behind) Play(HeadlessHost host, StickPlay play, double timeoutSeconds, bool toTheLine)
    {
        var game = Find<MainGameController>(host);
        var started = host.Runtime.Clock.Time;
        var stick = Vector2.Zero;
        if (play == StickPlay.Idle)
        {
            host.Tap(FirstTapPoint);
        }
        else
        {
            // The press on the stick is the race's first tap.
            stick = PressStick(host, Vector2.UnitY);
        }

        var blocks = host.Scene.FindAll<SingleDigBlock>();
        var field = FieldSpan(blocks);
        var rows = new float[LookAhead];
        var nextLook = host.Runtime.Clock.UnscaledTime;
        var last = new Vector3(float.NaN);
        void Steer()
        {
            // Half a frame early, so at 60 frames a second the looks fall on every tenth frame.
            var looks = host.Runtime.Clock.UnscaledTime + host.FrameTime * 0.5 >= nextLook;
            if (looks) nextLook += LookEvery;
            if (looks && play == StickPlay.Steered && game.PlayerEngine is { IsRemoved: false } engine)
            {
                var lean = Lean(blocks, engine.Position, field, rows, game.EnemyBot?.Object.Position);
                // A machine that has not moved since the last look has caught on a block: lean the other way to free it.
                if (Vector3.Distance(engine.Position, last) < StuckDistance) lean = new Vector2(-lean.X, lean.Y);
                last = engine.Position;
                host.PointerMove(stick + Reach * lean);
            }
        }
        host.StepUntil(() =>
        {
            Steer();
            return game.FinState != 0;
        }, $"the race decided ({play})", timeoutSeconds);
        var decided = host.Runtime.Clock.Time;
        var outcome = new Outcome(game.FinState == 1, (float)(decided - started));
        // A machine that fell apart ends the lost race at once: it never reaches the line.
        if (!toTheLine || outcome.PlayerWon || game.IsLevelFinished) return (outcome, null);

        // The lost race ends when the player's machine reaches the finish line, or when the wait for it runs out.
        var wait = MainGameController.LostRaceWait;
        host.StepUntil(() =>
        {
            Steer();
            return game.IsLevelFinished || host.Runtime.Clock.Time - decided > wait + 1;
        }, $"the lost race ended ({play})", wait + 5);
        var behind = (float)(host.Runtime.Clock.Time - decided);
        return (outcome, game.IsLevelFinished && behind < wait - 0.05f ? behind : null);
    }

    /// <summary>
    /// The stick's direction in screen pixels (y down): down, leaning toward the way under which the next rows are
    /// quickest to dig, a detour counted against it; upright once over it. A row under a two-column machine takes
    /// as long as the harder of its two blocks.
    /// </summary>
    private static Vector2 Lean(IReadOnlyList<SingleDigBlock> blocks, Vector3 root, (float Left, float Right) field, float[] rows, Vector3? bot)
    {
        var (target, best) = (root.X, float.MaxValue);
        for (var side = -LookAside; side <= LookAside; side++)
        {
            var x = MathF.Round(root.X - 0.5f) + 0.5f + side;
            // The machine is two columns wide: its middle stays a column in from the walls.
            if (x < field.Left + 0.5f || x > field.Right - 0.5f) continue;
            var cost = MathF.Abs(x - root.X) * SidePenalty + WayCost(blocks, root, x, rows) + BotCost(bot, root, x);
            if (cost < best) (target, best) = (x, cost);
        }
        var gap = target - root.X;
        var lean = MathF.Abs(gap) < 0.25f ? 0f : Math.Clamp(gap * Gain, -MaxLean, MaxLean);
        return Vector2.Normalize(new Vector2(lean, 1f));
    }

    /// <summary>
    /// What a way close beside the bot costs: drills grinding on the bot's wear the machine's parts down, so
    /// the steered player keeps clear of it while it is level with the machine.
    /// </summary>
    private static float BotCost(Vector3? bot, Vector3 root, float x)
    {
        if (bot is not { } b || MathF.Abs(b.Y - root.Y) > BotReach) return 0f;
        return MathF.Max(0f, BotClearance - MathF.Abs(b.X - x)) * BotPenalty;
    }

    /// <summary>How near the bot, across and up or down, the steered player minds it, and what each unit closer costs.</summary>
    private const float BotClearance = 4f;
    private const float BotReach = 4f;
    private const float BotPenalty = 10f;

    /// <summary>
    /// The density to dig down the two columns either side of <paramref name="x"/>, in the rows just below
    /// <paramref name="root"/>: each of the first <c>rows.Length</c> rows counts its hardest standing block there.
    /// <paramref name="rows"/> is overwritten with those rows, nearest first.
    /// </summary>
    internal static float WayCost(IReadOnlyList<SingleDigBlock> blocks, Vector3 root, float x, float[] rows)
    {
        Array.Clear(rows);
        for (var i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            if (block.IsBroken || block.IsRemoved) continue;
            var p = block.Object.Position;
            var row = (int)MathF.Floor(root.Y - 1f - p.Y);
            if (row < 0 || row >= rows.Length || MathF.Abs(p.X - x) > 0.75f) continue;
            rows[row] = MathF.Max(rows[row], block.Density);
        }
        return rows.Sum();
    }

    /// <summary>The x of the field's outermost block columns; both 0 for a field without blocks.</summary>
    internal static (float Left, float Right) FieldSpan(IReadOnlyList<SingleDigBlock> blocks) =>
        blocks.Count == 0 ? (0f, 0f) : (blocks.Min(b => b.Object.Position.X), blocks.Max(b => b.Object.Position.X));

    /// <summary>
    /// Presses the race's joystick, pushes it all the way toward <paramref name="toward"/> (screen pixels, y down)
    /// a tenth of a second later, whatever the frame rate, and steps a frame more; the stick stays held. Returns
    /// the stick's centre.
    /// </summary>
    public static Vector2 PressStick(HeadlessHost host, Vector2 toward)
    {
        var stick = Centre(Find<UIController>(host)._movementJoyStick);
        host.PointerDown(stick);
        host.StepSeconds(PushAfter);
        host.PointerMove(stick + Reach * Vector2.Normalize(toward));
        host.StepFrame();
        return stick;
    }

    public static T Find<T>(HeadlessHost host) where T : class => host.Scene.FindFirst<T>()
        ?? throw new InvalidOperationException($"The game scene has no {typeof(T).Name}.");

    public static Vector2 Centre(Component widget) => widget.Object.Find<UiRect>()!.ScreenCenter;

    /// <summary>A press and release on the middle of a widget, the way a player clicks it.</summary>
    public static void Click(HeadlessHost host, Component widget) => host.Tap(Centre(widget));

    public static SelectBlock ShopButton(HeadlessHost host, string name) =>
        host.Scene.FindAll<SelectBlock>(includeInactive: true).Single(b => b.Object.Name == name);

    /// <summary>The screen point over grid cell (row, column), seen through the workshop camera.</summary>
    public static Vector2 CellPoint(HeadlessHost host, int row, int column)
    {
        var camera = Find<DetailsMover>(host)._assembleCamera!;
        var point = camera.WorldToScreenPoint(Find<Grid>(host)[row, column].Object.Position);
        return new Vector2(point.X, point.Y);
    }

    /// <summary>Presses the shop button <paramref name="part"/> and drags what it hands out to (row, column).</summary>
    public static void BuyOrTakeAndDrop(HeadlessHost host, string part, int row, int column)
    {
        var button = ShopButton(host, part);
        if (!button.Object.ActiveInHierarchy) throw new InvalidOperationException($"the shop does not show {part}");
        DragAndRelease(host, Centre(button), CellPoint(host, row, column));
    }

    /// <summary>Press at <paramref name="from"/>, a few moves, release at <paramref name="to"/> (screen pixels).</summary>
    public static void DragAndRelease(HeadlessHost host, Vector2 from, Vector2 to)
    {
        host.PointerDown(from);
        host.StepFrame();
        for (var i = 1; i <= 5; i++)
        {
            host.PointerMove(Vector2.Lerp(from, to, i / 5f));
            host.StepFrame();
        }
        host.PointerUp(to);
        host.StepFrames(2);
    }
}
