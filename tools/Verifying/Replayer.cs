using System.Globalization;
using Pebblegrove.Tools.Solving;

namespace Pebblegrove.Tools.Verifying;

public sealed record ReplayResult(
    bool Won,
    bool Lost,
    int TapsTaken,
    int MovesLeft,
    string? Refusal,
    double GameSeconds
)
{
    public string Describe() =>
        Refusal != null ? $"refused: {Refusal}"
        : Won
            ? string.Create(
                CultureInfo.InvariantCulture,
                $"won after {TapsTaken} taps with {MovesLeft} moves left"
            )
        : Lost ? string.Create(CultureInfo.InvariantCulture, $"lost after {TapsTaken} taps")
        : string.Create(
            CultureInfo.InvariantCulture,
            $"neither won nor lost after {TapsTaken} taps"
        );
}

/// <summary>
/// Plays a tap list through the real game, headless: the play scene is built as the game builds it,
/// each tap goes through the pointer ray cast, and the board is left to come to rest before the next.
/// </summary>
public static class Replayer
{
    /// <summary>
    /// The frame step of a replay. The board's steps are 0.2 s and 0.25 s apart and a rabbit takes about
    /// 0.7 s to leave, so thirty frames a second keep every step in its order while halving the work.
    /// </summary>
    public const float DefaultFrame = 1f / 30f;

    /// <param name="levelText">A level text to play instead of the shipped level (with <paramref name="goals"/>), or null.</param>
    public static ReplayResult Replay(
        int level,
        IReadOnlyList<Tap> taps,
        int seed,
        string? levelText = null,
        List<PropertyGoal>? goals = null,
        float frame = DefaultFrame,
        Func<int, LevelSimulator, bool, bool>? afterTap = null
    )
    {
        var sim = Start(level, seed, levelText, goals, frame, withSound: true);
        var engine = sim.Engine;
        var units = sim.Units;
        if (sim.Board?.refusal is { } refusal)
            return new ReplayResult(false, false, 0, 0, refusal, engine.Time.time);
        var taken = 0;
        foreach (var tap in taps)
        {
            if (!Settle(sim, frame) || units.GAME_WIN || units.GAME_LOSE)
                break;
            var p = sim.ScreenPointOf(tap.Row, tap.Col);
            engine.Input.PointerDown(p);
            engine.Step(frame);
            engine.Input.PointerUp(p);
            engine.Step(frame);
            taken++;
            // A watcher may stop the replay (when it has seen the game part from the model).
            if (afterTap != null && !afterTap(taken, sim, Settle(sim, frame)))
                break;
        }
        Settle(sim, frame);
        return new ReplayResult(
            units.GAME_WIN,
            units.GAME_LOSE,
            taken,
            units.MOVE,
            null,
            engine.Time.time
        );
    }

    /// <summary>A play scene of the level built as the game builds it, run until the board takes taps (or refuses the level).</summary>
    internal static LevelSimulator Start(
        int level,
        int seed,
        string? levelText,
        List<PropertyGoal>? goals,
        float frame,
        bool withSound
    )
    {
        var prefs = PreferenceStore.InMemory();
        // A repeat visit skips the opening scroll, which only costs time here.
        prefs.SetInt(PrefKeys.LevelLoaded(level), 1);
        var sim = new LevelSimulator(
            new SimOptions
            {
                Level = level,
                LevelText = levelText,
                Goals = goals,
                Seed = seed,
                Prefs = prefs,
                WithSound = withSound,
            }
        );
        var engine = sim.Engine;
        var limit = engine.Time.time + 30;
        while (!sim.Units.startPlay && sim.Board?.refusal == null && engine.Time.time < limit)
            engine.Step(frame);
        return sim;
    }

    /// <summary>Runs the game until its board is at rest, at most the simulator's quiet limit; false when it never settled.</summary>
    internal static bool Settle(LevelSimulator sim, float frame)
    {
        var engine = sim.Engine;
        var end = engine.Time.time + LevelSimulator.QuietLimit;
        engine.Step(frame);
        while (!sim.IsQuiet)
        {
            if (engine.Time.time >= end)
                return false;
            engine.Step(frame);
        }
        return true;
    }
}
