using System.Numerics;
using DigRace.Game.Race;
using DigRace.Game.UI;
using DigRace.Tests.Game.Flow;

namespace DigRace.Tests.Game.Race;

/// <summary>How a scripted player handles the stick in a race.</summary>
public enum StickPlay
{
    /// <summary>Taps the race off and never touches the stick.</summary>
    Idle,

    /// <summary>Holds the stick straight down from the first tap to the end.</summary>
    StraightDown,

    /// <summary>Holds it down, leaning it a little toward the softest way through the blocks below the machine.</summary>
    Steered,
}

/// <summary>
/// Plays an armed race of the real game with a scripted stick, through the joystick the way a finger does,
/// until the outcome is decided.
/// </summary>
internal static class RacePlayer
{
    /// <summary>Pixels from the stick's centre: past its rim, so the stick is pushed all the way.</summary>
    private const float Reach = 200f;

    /// <summary>How far below the machine the steered player looks, in rows, and how far to each side, in columns.</summary>
    private const int LookAhead = 4;
    private const int LookAside = 3;

    /// <summary>Half the width of the way a machine digs, in columns.</summary>
    private const float HalfWidth = 1f;

    /// <summary>Extra cost of a column per column away from the machine: leaning over costs a detour.</summary>
    private const float SidePenalty = 6f;

    /// <summary>How far the stick leans per column to go, and at most: a machine leant further rolls onto the blocks beside it.</summary>
    private const float Gain = 0.5f;
    private const float MaxLean = 0.2f;

    public sealed record Outcome(bool PlayerWon, float Seconds);

    /// <summary>Taps, plays the stick as <paramref name="play"/> says and steps until the race is decided.</summary>
    public static Outcome Play(GameRun run, StickPlay play, double timeoutSeconds = 120)
    {
        var stick = GameRun.Centre(run.Find<UIController>()._movementJoyStick);
        var host = run.Host;
        var started = host.Runtime.Clock.Time;
        if (play == StickPlay.Idle)
        {
            run.FirstTap();
        }
        else
        {
            // The press on the stick is the race's first tap.
            host.PointerDown(stick);
            host.StepFrame();
            host.PointerMove(stick + new Vector2(0f, Reach));
            host.StepFrame();
        }

        var frames = 0;
        host.StepUntil(() =>
        {
            if (frames++ % 10 == 0 && play == StickPlay.Steered) host.PointerMove(stick + Reach * Lean(run));
            return run.Game.FinState != 0;
        }, $"the race decided ({play})", timeoutSeconds);
        return new Outcome(run.Game.FinState == 1, (float)(host.Runtime.Clock.Time - started));
    }

    /// <summary>
    /// The stick's direction in screen pixels (y down): down, leaning toward the column below which the next rows
    /// hold the least density over the machine's width, a detour counted against it; upright once over it.
    /// </summary>
    private static Vector2 Lean(GameRun run)
    {
        var root = run.Game.PlayerEngine!.Position;
        var blocks = run.Scene.FindAll<SingleDigBlock>();
        var target = root.X;
        var bestCost = float.MaxValue;
        for (var side = -LookAside; side <= LookAside; side++)
        {
            var x = MathF.Round(root.X - 0.5f) + 0.5f + side;
            var cost = MathF.Abs(x - root.X) * SidePenalty;
            foreach (var block in blocks)
            {
                var p = block.Object.Position;
                if (MathF.Abs(p.X - x) > HalfWidth || p.Y > root.Y || p.Y < root.Y - LookAhead) continue;
                cost += block.Density;
            }
            if (cost < bestCost)
            {
                bestCost = cost;
                target = x;
            }
        }
        var gap = target - root.X;
        var lean = MathF.Abs(gap) < 0.25f ? 0f : Math.Clamp(gap * Gain, -MaxLean, MaxLean);
        return Vector2.Normalize(new Vector2(lean, 1f));
    }
}
