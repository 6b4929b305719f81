using System.Numerics;
using DigRace.Game;
using DigRace.Game.Chests;
using DigRace.Game.Race;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform.Hosting;
using DigRace.Platform.UI;

namespace DigRace.Bench;

/// <summary>
/// The end of a won first level in the real game, headless: the drill dragged under the engine, START, the
/// stick pushed down to the chest. Measured: the three seconds from the chest opening (the lid, the coin
/// burst homing on the wallet, the smoke, the money text, the balance counting up) and then, fifteen seconds
/// after the opening, the win screen once its money, bar and confetti and the last coins have come to rest,
/// with the bot taken off the course.
/// </summary>
internal static class ChestBenchmark
{
    private const int OpeningFrames = 180;
    private const int SettleFrames = 900;
    private const int ScreenFrames = 600;

    public static void Run() => BenchGame.InFreshFolder(Measure);

    private static void Measure(string folder)
    {
        using var host = BenchGame.Boot(folder);
        StepUntil(host, () => host.Runtime.ActiveSceneName == GameScenes.GameSceneName && host.Scene.FindFirst<SelectBlock>() is not null, 600);
        host.StepSeconds(1);

        var scene = host.Scene;
        BenchGame.PlaceFirstDrill(host);

        var ui = scene.FindFirst<UIController>()!;
        host.Tap(ui._startDigButton.Object.Find<UiRect>()!.ScreenCenter);
        host.StepSeconds(1.5);
        var stick = ui._movementJoyStick.Object.Find<UiRect>()!.ScreenCenter;
        host.PointerDown(stick);
        host.StepFrame();
        host.PointerMove(stick + new Vector2(0f, 200f));
        var chest = scene.FindAll<SingleChest>().Single(c => c.Object.Name == "PlayerChest");
        StepUntil(host, () => chest.IsOpen, 60 * 40);
        host.PointerUp(stick + new Vector2(0f, 200f));

        var (opening, openingBytes) = Report.TimeFrames(OpeningFrames, host.StepFrame);
        host.StepFrames(SettleFrames);
        if (!ui._winScreen.ActiveSelf) throw new InvalidOperationException("the win screen did not come up after the chest");
        // The bot digs on behind the win screen until it reaches the line; its blocks and debris are the dig
        // benchmark's. Taken off the course, what is left is the win screen and the opened chest.
        scene.FindFirst<Bot>()?.Object.SetActive(false);
        host.StepFrames(60);
        var (screen, screenBytes) = Report.TimeFrames(ScreenFrames, host.StepFrame);

        Report.Figure("chest", "opening_median_frame", Report.Median(opening), "ms", "<= 0.5 ms");
        Report.Figure("chest", "opening_bytes_per_frame", openingBytes, "B", "report only");
        Report.Figure("chest", "win_screen_median_frame", Report.Median(screen), "ms", "<= 0.5 ms");
        Report.Figure("chest", "win_screen_bytes_per_frame", screenBytes, "B", "== 0 B");
    }

    private static void StepUntil(HeadlessHost host, Func<bool> done, int frames)
    {
        for (var i = 0; i < frames && !done(); i++) host.StepFrame();
        if (!done()) throw new InvalidOperationException("the level did not get there in time");
    }
}
