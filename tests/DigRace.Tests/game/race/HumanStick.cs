using System.Numerics;
using DigRace.Game.Flow;
using DigRace.Game.Levels;
using DigRace.Game.Playtest;
using DigRace.Game.Race;
using DigRace.Platform.Hosting;

namespace DigRace.Tests.Game.Race;

/// <summary>
/// A player's thumb on the stick: it follows the softer blocks just below the machine, turns by throwing the
/// stick all the way to the side and down, and acts on what it saw a reaction time ago. It records the times
/// the machine stood caught while the stick was held: neither moving nor wearing down any block near it.
/// </summary>
internal static class HumanStick
{
    public sealed record Run(bool PlayerWon, float Seconds, int Catches, float LongestCatch, float CaughtSeconds);

    private const float Reach = 200f;
    private const double ReactionSeconds = 0.3;
    private const double SampleSeconds = 0.1;

    /// <summary>Longer than this without moving or wearing a block down counts as caught.</summary>
    private const double CatchSeconds = 0.5;

    private const float MovedDistance = 0.05f;

    /// <summary>Rows below the machine the thumb reads, and columns to either side it would turn toward.</summary>
    private const int RowsRead = 3;
    private const int ColumnsAside = 2;

    /// <summary>Density a column aside costs: the thumb turns only for a clearly softer way.</summary>
    private const float TurnCost = 6f;

    /// <summary>Blocks this close to the engine are the ones a stuck machine could still be wearing down.</summary>
    private const float NearRadius = 3f;

    public static Run Race(LevelLibrary library, int index, double timeoutSeconds = 150) =>
        ScriptedRace.Race(library, index, host => Play(host, timeoutSeconds));

    public static Run Play(HeadlessHost host, double timeoutSeconds = 150)
    {
        var game = ScriptedRace.Find<MainGameController>(host);
        var clock = host.Runtime.Clock;
        var started = clock.Time;
        var stick = ScriptedRace.PressStick(host, Vector2.UnitY);

        var blocks = host.Scene.FindAll<SingleDigBlock>();
        var field = ScriptedRace.FieldSpan(blocks);
        var rows = new float[RowsRead];
        var seen = new Queue<(double At, float Side)>();
        var applied = 0f;
        var nextSample = clock.Time;
        var anchor = new Vector3(float.NaN);
        var anchorDensity = float.NaN;
        var progressAt = clock.Time;
        var (catches, longest, caught, inCatch) = (0, 0.0, 0.0, false);

        // A catch ends when the machine gets going again, or with the race: its time past CatchSeconds counts as caught.
        void EndCatch(double now)
        {
            if (!inCatch) return;
            inCatch = false;
            var length = now - progressAt;
            longest = Math.Max(longest, length);
            caught += length - CatchSeconds;
        }

        host.StepUntil(() =>
        {
            if (game.PlayerEngine is not { IsRemoved: false } engine) return game.FinState != 0;
            var now = clock.Time;
            var side = Side(blocks, engine.Position, field, rows);
            seen.Enqueue((now, side));
            while (seen.Count > 1 && seen.Peek().At <= now - ReactionSeconds) applied = seen.Dequeue().Side;
            host.PointerMove(stick + Reach * Vector2.Normalize(new Vector2(applied, 1f)));

            if (now >= nextSample)
            {
                nextSample = now + SampleSeconds;
                var density = NearDensity(blocks, anchor);
                if (float.IsNaN(anchor.X) || Vector3.Distance(engine.Position, anchor) > MovedDistance || density < anchorDensity)
                {
                    EndCatch(now);
                    anchor = engine.Position;
                    anchorDensity = NearDensity(blocks, anchor);
                    progressAt = now;
                }
                else if (!inCatch && now - progressAt > CatchSeconds)
                {
                    inCatch = true;
                    catches++;
                }
            }
            return game.FinState != 0;
        }, "the race decided (human stick)", timeoutSeconds);
        EndCatch(clock.Time);
        return new Run(game.FinState == 1, (float)(clock.Time - started), catches, (float)longest, (float)caught);
    }

    /// <summary>−1, 0 or +1: the way the thumb throws the stick, toward the softest two columns just below.</summary>
    private static float Side(List<SingleDigBlock> blocks, Vector3 root, (float Left, float Right) field, float[] rows)
    {
        var middle = MathF.Round(root.X - 0.5f) + 0.5f;
        var (target, best) = (middle, float.MaxValue);
        for (var side = 0; side <= 2 * ColumnsAside; side++)
        {
            // 0, −1, +1, −2, +2: the nearer way wins a tie.
            var offset = (side + 1) / 2 * (side % 2 == 0 ? 1 : -1);
            var x = middle + offset;
            if (x < field.Left + 0.5f || x > field.Right - 0.5f) continue;
            var cost = MathF.Abs(offset) * TurnCost + ScriptedRace.WayCost(blocks, root, x, rows);
            if (cost < best) (target, best) = (x, cost);
        }
        var gap = target - root.X;
        return MathF.Abs(gap) < 0.4f ? 0f : MathF.Sign(gap);
    }

    private static float NearDensity(List<SingleDigBlock> blocks, Vector3 at)
    {
        var sum = 0f;
        if (float.IsNaN(at.X)) return sum;
        foreach (var block in blocks)
            if (!block.IsBroken && Vector3.Distance(block.Object.Position, at) < NearRadius) sum += block.Density;
        return sum;
    }
}
