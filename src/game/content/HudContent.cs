using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform;

namespace DigRace.Game.Content;

/// <summary>The HUD, laid out on the 540 × 960 reference screen.</summary>
public static class HudContent
{
    public static void Build(Scene scene, UIController ui, DrillPowerController builder)
    {
        var hud = scene.CreateObject("Hud");
        var assemble = scene.CreateObject("AssemblePanel", hud);
        scene.CreateObject("Shop", assemble);
        scene.CreateObject("Stats", assemble);
        var top = scene.CreateObject("Top", hud);
        scene.CreateObject("Money", top);
        ui._levelObject = scene.CreateObject("LevelLabel", top);

        ui._winScreen = scene.CreateObject("WinScreen", hud);
        ui._winScreen.SetActive(false);
        ui._loseScreen = scene.CreateObject("LoseScreen", hud);
        ui._loseScreen.SetActive(false);
    }
}
