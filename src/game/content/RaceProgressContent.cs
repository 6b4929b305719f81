using System.Numerics;
using DigRace.Game.Content.Art;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using static DigRace.Game.Content.HudWidgets;

namespace DigRace.Game.Content;

/// <summary>
/// The race's progress bar down the right edge of the race panel: a slim dark track with the finish line and a
/// chest at its foot, the bot's mark in its colour and the player's in the engine's, each a ringed dot.
/// </summary>
public static class RaceProgressContent
{
    /// <summary>The track's top and its length, below the wallet and clear of the joystick (reference units).</summary>
    public const float Top = 118f, Length = 560f, Width = 10f;

    public static readonly Color PlayerColor = PartCatalogue.KindColor(DigRace.Game.Workshop.BlockType.Engine);
    public static readonly Color BotColor = BotMachineContent.BotColor;

    public static RaceProgressBar Build(Scene scene, SceneObject panel)
    {
        var bar = Area(scene, "RaceProgress", panel, TopRight, new Vector2(-16f, Top), new Vector2(34f, Length + 40f));
        var track = Area(scene, "Track", bar, TopCentre, new Vector2(0f, 0f), new Vector2(Width, Length));
        Image(track, PanelColor, cornerRadius: Width / 2f, catchesPointer: false);

        var finish = Area(scene, "FinishLine", track, BottomCentre, Vector2.Zero, new Vector2(28f, 6f));
        finish.Find<UiRect>()!.Pivot = Centre;
        Image(finish, Color.White, cornerRadius: 3f, catchesPointer: false);
        var chest = Area(scene, "Chest", track, BottomCentre, new Vector2(0f, 26f), new Vector2(26f, 22f));
        chest.Find<UiRect>()!.Pivot = Centre;
        Image(chest, AccentColor, catchesPointer: false, sprite: GameArt.Icon("chest"));

        var bot = Mark(scene, track, "BotMark", BotColor);
        var player = Mark(scene, track, "PlayerMark", PlayerColor);
        return bar.AddComponent<RaceProgressBar>(p =>
        {
            p._track = track.Find<UiRect>()!;
            p._playerMark = player;
            p._botMark = bot;
        });
    }

    /// <summary>A dot in <paramref name="color"/> in a white ring, its centre on the track at the machine's depth.</summary>
    private static UiRect Mark(Scene scene, SceneObject track, string name, Color color)
    {
        var mark = Area(scene, name, track, TopCentre, Vector2.Zero, new Vector2(24f, 24f));
        var rect = mark.Find<UiRect>()!;
        rect.Pivot = Centre;
        Image(mark, Color.White, cornerRadius: 12f, catchesPointer: false);
        Image(Area(scene, "Dot", mark, Centre, Vector2.Zero, new Vector2(17f, 17f)), color, cornerRadius: 8.5f, catchesPointer: false);
        return rect;
    }
}
