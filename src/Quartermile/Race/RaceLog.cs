using System.Text.Json;
using Quartermile.Engine.Core;

namespace Quartermile.Race;

/// <summary>
/// What the last race of an engine left behind for the run report: the result and both cars' runs.
/// Outlives the race scene (the report is written after the results scene has taken over).
/// </summary>
public sealed class RaceLog
{
    /// <summary>True once a race scene has started in this engine.</summary>
    public bool RaceRan { get; private set; }

    /// <summary>Build index of the last race scene.</summary>
    public int Scene { get; private set; } = -1;

    /// <summary>"won", "lost" or null while undecided.</summary>
    public string? Result { get; set; }

    /// <summary>The player's run.</summary>
    public RunRecorder Player { get; } = new();

    /// <summary>The opponent's run.</summary>
    public RunRecorder Opponent { get; } = new();

    /// <summary>The log of an engine (created on first use).</summary>
    public static RaceLog For(EngineRuntime runtime) => runtime.Services.GetOrAdd<RaceLog>();

    /// <summary>The log of the engine on this thread.</summary>
    public static RaceLog Current => For(EngineRuntime.Current ?? throw new InvalidOperationException("no engine on this thread"));

    /// <summary>A new race begins in scene <paramref name="scene"/>: forgets the previous one.</summary>
    public void Begin(int scene)
    {
        RaceRan = true;
        Scene = scene;
        Result = null;
        Player.Reset();
        Opponent.Reset();
    }

    /// <summary>Writes the report's "race" object of an engine (null when no race ran).</summary>
    public static void WriteReportSection(EngineRuntime runtime, Utf8JsonWriter json)
    {
        if (runtime.Services.Find<RaceLog>() is not { RaceRan: true } log)
        {
            json.WriteNullValue();
            return;
        }
        log.WriteReport(json);
    }

    /// <summary>Writes the "race" object.</summary>
    public void WriteReport(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteNumber("scene", Scene);
        if (Result is null) json.WriteNull("result"); else json.WriteString("result", Result);
        LastRun.Number(json, "playerFinishSeconds", Player.FinishSinceGreen);
        LastRun.Number(json, "opponentFinishSeconds", Opponent.FinishSinceGreen);
        LastRun.Number(json, "reactionTime", Player.ReactionTime);
        LastRun.Number(json, "trapSpeedKmh", Player.TrapSpeedKmh);
        json.WriteStartArray("shifts");
        for (int i = 0; i < Player.ShiftCount; i++)
        {
            var s = Player.Shift(i);
            json.WriteStartObject();
            json.WriteNumber("gear", s.Gear);
            json.WriteNumber("rpm", Math.Round(s.Rpm, 1));
            json.WriteString("judgement", LastRun.JudgementName(s.Judgement));
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartObject("splits");
        for (int i = 0; i < Timeslip.MarkCount; i++) LastRun.Number(json, Timeslip.Keys[i], Player.SplitTime(i));
        json.WriteEndObject();
        json.WriteEndObject();
    }
}
