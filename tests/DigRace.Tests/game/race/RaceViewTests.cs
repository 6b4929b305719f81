using System.Numerics;
using DigRace.Game.Levels;
using DigRace.Game.Playtest;
using DigRace.Game.Race;
using DigRace.Platform.Hosting;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Tests.Support;

namespace DigRace.Tests.Game.Race;

/// <summary>
/// What the race view shows, every frame from the race start to the outcome: the player's whole machine with the
/// way under it, and the bot too whenever the two machines fit in the view side by side.
/// </summary>
public sealed class RaceViewTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, int, StickPlay> Races()
    {
        var data = new TheoryData<string, int, StickPlay>();
        foreach (var play in new[] { StickPlay.Steered, StickPlay.Idle })
        {
            foreach (var level in new[] { 1, 3, 6, 9 }) data.Add("shipped", level, play);
            data.Add("wide", 6, play);
        }
        return data;
    }

    /// <param name="course">"shipped", or "wide": the shipped level with the player starting at the field's left side and the bot at its right.</param>
    [Theory]
    [MemberData(nameof(Races))]
    public void ThePlayersMachineIsWholeInView_AndTheBotWhenBothFit(string course, int level, StickPlay play)
    {
        var library = course == "shipped" ? LevelLibrary.Bundled : WideCourse(level);
        var misses = ScriptedRace.Race(library, level - 1, host =>
        {
            var player = ScriptedRace.Find<PlayerMovementController>(host);
            var bot = ScriptedRace.Find<Bot>(host);
            var cameras = ScriptedRace.Find<CameraController>(host);
            var misses = new List<string>();
            host.Scene.CreateObject("Watcher").AddComponent<FrameWatcher>(w => w.Look = () =>
            {
                if (!player.TryGetMachineBounds(out var machine)) return;
                var camera = cameras.DigCamera;
                var way = machine with { Min = machine.Min - new Vector3(0f, 3f, 0f) };
                if (!InView(host, camera, way)) misses.Add($"{host.Runtime.Clock.Time:0.00} s: the player's machine {machine.Min}..{machine.Max}");
                if (!bot.IsRemoved && bot.TryGetMachineBounds(out var other) && FitTogether(cameras, machine, other)
                    && !InView(host, camera, new Bounds(other.Center, other.Center)))
                    misses.Add($"{host.Runtime.Clock.Time:0.00} s: the bot at {other.Center}, the player at {machine.Center}");
            });
            ScriptedRace.Play(host, play);
            return misses;
        });

        Assert.True(misses.Count == 0, $"{course} level {level}, {play}: out of view {misses.Count} frames, first at {string.Join("; ", misses.Take(3))}");
    }

    /// <summary>
    /// An idle player on level 1: the bot is in view at the start, digs away below it, and the badge at the bottom
    /// edge of the view follows it across, pointing down, until the bot gets there first.
    /// </summary>
    [Fact]
    public void ABotOutOfView_IsShownByABadgeAtTheEdgeOnItsSide_AndOnlyThen()
    {
        var (atStart, seen) = ScriptedRace.Race(LevelLibrary.Bundled, 0, host =>
        {
            var marker = ScriptedRace.Find<DigRace.Game.UI.BotMarker>(host);
            var bot = ScriptedRace.Find<Bot>(host);
            var cameras = ScriptedRace.Find<CameraController>(host);
            var atStart = marker.IsShowing;
            var seen = new List<(Vector2 Side, bool Beside)>();
            host.Scene.CreateObject("Watcher").AddComponent<FrameWatcher>(w => w.Look = () =>
            {
                if (!marker.IsShowing || bot.IsRemoved || !bot.TryGetMachineBounds(out var machine)) return;
                var badge = marker._badge.ScreenCenter;
                var screenX = cameras.DigCamera.WorldToScreenPoint(machine.Center).X;
                var half = marker._badge.Size.X / 2f;
                var across = Math.Clamp(screenX, marker._leftInset + half, host.Runtime.Screen.Width - marker._rightInset - half);
                seen.Add((marker.Side, MathF.Abs(badge.X - across) < 2f));
            });
            Assert.False(ScriptedRace.Play(host, StickPlay.Idle).PlayerWon);
            return (atStart, seen);
        });

        Assert.False(atStart);
        Assert.NotEmpty(seen);
        Assert.All(seen, s => Assert.Equal(new Vector2(0f, 1f), s.Side));
        Assert.All(seen, s => Assert.True(s.Beside, "the badge stands over the bot's place across the view"));
    }

    /// <summary>The two machines fit across the view with a unit to spare, and are less than half a view apart up and down.</summary>
    private static bool FitTogether(CameraController cameras, Bounds a, Bounds b)
    {
        var half = cameras.HalfView(a.Center);
        return MathF.Max(a.Max.X, b.Max.X) - MathF.Min(a.Min.X, b.Min.X) + 2f < 2f * half.X && MathF.Abs(a.Center.Y - b.Center.Y) < half.Y;
    }

    private static bool InView(HeadlessHost host, Camera camera, Bounds box)
    {
        var screen = host.Runtime.Screen;
        foreach (var x in new[] { box.Min.X, box.Max.X })
            foreach (var y in new[] { box.Min.Y, box.Max.Y })
            {
                var p = camera.WorldToScreenPoint(new Vector3(x, y, box.Center.Z));
                if (p.X < 0f || p.X > screen.Width || p.Y < 0f || p.Y > screen.Height) return false;
            }
        return true;
    }

    /// <summary>The shipped levels with level <paramref name="level"/>'s starts moved apart, to the field's two sides.</summary>
    private LevelLibrary WideCourse(int level)
    {
        var folder = _folder.File("wide");
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(LevelLibrary.BundledFolder)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        var path = Path.Combine(folder, $"Level_{level}.toml");
        var text = File.ReadAllText(path)
            .Replace("start = { x = 3.0, y = -3.0 }", "start = { x = 1.0, y = -3.0 }")
            .Replace("start = { x = 9.0, y = -3.0 }", "start = { x = 10.0, y = -3.0 }");
        File.WriteAllText(path, text);
        return LevelLibrary.Load(folder);
    }

    private sealed class FrameWatcher : Component
    {
        public Action Look = () => { };
        protected override void OnAfterFrame() => Look();
    }
}
