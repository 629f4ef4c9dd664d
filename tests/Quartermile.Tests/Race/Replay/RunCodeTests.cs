/*
 * Checks the text form of a recorded run: a tape must survive encoding and decoding, damaged input
 * must be refused with a short reason, and a tape that decodes must still fit the car catalogue.
 * Sample builds the one good tape that the tests start from, and they damage its bytes, cut its
 * text or change one figure through Copy. TryReadCode and TryDecode judge the form, while
 * CatalogueRanges.Check judges the figures and returns null for acceptance or a reason for
 * refusal. The expected words in the data rows are parts of those reasons, so rewording a message
 * means changing its row.
 */
using Quartermile.Data;
using Quartermile.Race;
using Quartermile.Race.Replay;

namespace Quartermile.Tests.Race.Replay;

public sealed class RunCodeTests
{
    // A hand-made tape: held for the countdown, a throttle ramp, three shifts, nitrous at the end.
    internal static RunTape Sample()
    {
        // At 0.02 s a step, 1000 steps make a 20 s run, longer than the 16.61 s elapsed time set
        // below.
        const int steps = 1000;
        var gas = new float[steps]; var brake = new float[steps]; var boost = new float[steps]; var flags = new StepFlags[steps];
        for (int i = 0; i < steps; i++)
        {
            // Zero up to step 10, then a tenth more each step, then full from step 20: step 15
            // gives 0.5. The changing values stop the round trip from passing on a constant
            // throttle alone.
            gas[i] = i < 10 ? 0f : i < 20 ? (i - 10) * 0.1f : 1f;
            boost[i] = i > 800 ? 2.5f : 1f;
            // The first 150 steps are 3 s of countdown; the shifts set below all fall after it, so
            // no step carries both flags.
            flags[i] = i < 150 ? StepFlags.Held : StepFlags.None;
        }
        flags[240] |= StepFlags.GearUp; flags[370] |= StepFlags.GearUp; flags[560] |= StepFlags.GearUp;
        // The car and opponent figures must agree with Catalogue() below, because the catalogue
        // tests expect this tape to be accepted unchanged.
        return new RunTape
        {
            Strip = 4, Seed = 12345, StepSeconds = 0.02f, FramesPerSecond = 50,
            Car = new CarSetup(0, 4, 150f, 900, 1, 2), Opponent = new OpponentSetup(0, 3, 4, 140f, Quartermile.Vehicle.OpponentLadder.Torque(1460, Quartermile.Vehicle.OpponentLadder.Scale(0, 3))),
            Gas = gas, Brake = brake, Boost = boost, Flags = flags, Result = RaceOutcome.Won, EtMillis = 16610,
        };
    }

    [Fact]
    public void A_run_code_round_trips_every_field_and_input()
    {
        var tape = Sample();
        var code = RunTapeFormat.ToCode(tape);
        Assert.True(code.Length < 2048, $"a code of {code.Length} characters");
        // The spaces and the line break stand for a code pasted carelessly: the reader has to
        // ignore white space around it.
        Assert.True(RunTapeFormat.TryReadCode("  " + code + "\n", out var back, out var reason), reason);
        Assert.Equal(RunTapeFormat.Encode(tape), RunTapeFormat.Encode(back!));
        // Equal bytes alone would not show a field that the format leaves out, since it would be
        // missing from both encodings, so the fields are compared one by one as well.
        Assert.Equal((tape.Strip, tape.Seed, tape.Car, tape.Opponent, tape.Result, tape.EtMillis, tape.FramesPerSecond),
            (back!.Strip, back.Seed, back.Car, back.Opponent, back.Result, back.EtMillis, back.FramesPerSecond));
        Assert.Equal(tape.Gas, back.Gas);
        Assert.Equal(tape.Boost, back.Boost);
        Assert.Equal(tape.Flags, back.Flags);
    }

    public static TheoryData<string, string> Hostile()
    {
        var code = RunTapeFormat.ToCode(Sample());
        var raw = RunTapeFormat.Encode(Sample());
        // Wraps any bytes as a well-formed code: deflated, in URL-safe Base64 without padding,
        // behind the current prefix. Damage made before packing therefore gets past the text
        // checks and reaches the tape decoder.
        string Pack(byte[] bytes)
        {
            using var buffer = new MemoryStream();
            // The inner using closes the deflate stream, which writes its last block, before the
            // buffer is read; the true argument leaves the buffer open for that.
            using (var d = new System.IO.Compression.DeflateStream(buffer, System.IO.Compression.CompressionLevel.Fastest, true)) d.Write(bytes);
            return "QM1-" + Convert.ToBase64String(buffer.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        }
        // Works on a clone, so one row's change doesn't leak into the next.
        byte[] With(Action<byte[]> change) { var b = (byte[])raw.Clone(); change(b); return b; }
        // 200,000 zero bytes shrink to a short text, so this row is not stopped as too long: it
        // has to be refused while or after it is unpacked.
        var bomb = new byte[200_000];
        // The rows go from the outside in: text that is no code, a wrong prefix, cut or broken
        // text, then sound packing around bad bytes. A foreign version is refused both in the
        // prefix and in byte 3 of the tape. In the last row FF FF 7F reads as 2,097,151 steps,
        // against the 1000 really there.
        return new TheoryData<string, string>
        {
            { "", "no run code" },
            { "hello there", "not a run code" },
            { "QM9-" + code[4..], "another version" },
            { code[..(code.Length / 2)], "damaged" },
            { code[..10] + "!!" + code[12..], "damaged" },
            { code + new string('A', RunTapeFormat.MaxCodeLength), "too long" },
            { Pack(With(b => b[3] = 2)), "another version" },
            { Pack(raw[..^3]), "damaged" },
            { Pack([.. raw, 0]), "damaged" },
            { Pack(bomb), "damaged" },
            // The step count (a varint after the 44 fixed bytes) claims far more steps than the bounds allow.
            { Pack(With(b => { b[44] = 0xFF; b[45] = 0xFF; b[46] = 0x7F; })), "damaged" },
        };
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_damaged_or_hostile_code_is_refused_with_one_line(string code, string words)
    {
        Assert.False(RunTapeFormat.TryReadCode(code, out var tape, out var reason));
        Assert.Null(tape);
        Assert.Contains(words, reason);
        // The reason has to fit on one line, whatever the code contained.
        Assert.DoesNotContain('\n', reason);
    }

    [Fact]
    public void Every_cut_and_every_flipped_byte_of_a_tape_is_refused_or_read_within_bounds()
    {
        var raw = RunTapeFormat.Encode(Sample());
        // Starts at the empty span and stops one byte short of the whole tape, so each proper
        // prefix has to be refused.
        for (int n = 0; n < raw.Length; n++) Assert.False(RunTapeFormat.TryDecode(raw.AsSpan(0, n), out _, out _));
        for (int i = 0; i < raw.Length; i++)
        {
            var b = (byte[])raw.Clone();
            // XOR with a nonzero value changes the byte whatever it held, so no pass tests an
            // untouched tape.
            b[i] ^= 0xA5;
            // Some flips only turn one valid value into another, which the decoder can't notice;
            // such a tape may be read, but its inputs must stay within the limits below.
            if (!RunTapeFormat.TryDecode(b, out var tape, out _)) continue;
            Assert.Equal(tape!.StepCount, tape.Gas.Length);
            Assert.All(tape.Boost, v => Assert.InRange(v, 1f, 2.5f));
            Assert.All(tape.Gas, v => Assert.InRange(v, -1f, 1f));
        }
    }

    /// <summary>
    /// Car 0 can have a top speed from 150 to 190 and a torque from 900 to 1350. The 400 gearbox
    /// belongs to car 1 and is there to show that parts are not mixed between cars.
    /// </summary>
    private static CatalogueRanges Catalogue() => new(
        [new Cars { Id = 0, Gears = 4, MaxSpeed = 150, MaxTorque = 900 }],
        [new ENGINELIST { EL_ID = 0, engine_power = 900 }, new ENGINELIST { EL_ID = 0, engine_power = 1350 }],
        // Keyed as the catalogue keys them: GearL_ID is the car, GL_ID the gearbox's own number.
        [new GEARLIST { GearL_ID = 0, GL_ID = 0, gear_speed = 150 }, new GEARLIST { GearL_ID = 0, GL_ID = 2, gear_speed = 190 },
         new GEARLIST { GearL_ID = 1, GL_ID = 3, gear_speed = 400 }],
        [new OpponentCars { level = 0, Gears = 4, MaxSpeed = 140, MaxTorque = 1460 }]);

    public static TheoryData<string, string> OutsideTheCatalogue() => new()
    {
        { "torque", "engine torque" },
        { "speed", "top speed" },
        { "gears", "gears" },
        { "car", "car 7" },
        { "strip", "strip 9" },
        { "opponent", "opponent's figures" },
        { "step", "physics step" },
    };

    [Theory]
    [MemberData(nameof(OutsideTheCatalogue))]
    public void A_code_with_figures_outside_the_catalogue_is_refused(string change, string words)
    {
        var t = Sample();
        // Each case changes one figure and leaves the rest valid, so the reason can only be about
        // that figure; "step" takes the default arm.
        var tape = change switch
        {
            "torque" => Copy(t, car: t.Car with { Torque = 99999 }),
            "speed" => Copy(t, car: t.Car with { MaxSpeed = 900f }),
            "gears" => Copy(t, car: t.Car with { Gears = 9 }),
            "car" => Copy(t, car: t.Car with { Model = 7 }),
            "strip" => Copy(t, strip: 9),
            "opponent" => Copy(t, opponent: t.Opponent with { Torque = 1 }),
            _ => Copy(t, step: 0.01f),
        };
        // The unchanged tape has to pass first, or a refusal below would prove nothing.
        Assert.Null(Catalogue().Check(t, [4, 5, 6], 0.02f));
        var reason = Catalogue().Check(tape, [4, 5, 6], 0.02f);
        Assert.NotNull(reason);
        Assert.Contains(words, reason);
    }

    [Theory]
    [InlineData(150f, 900)]
    [InlineData(190f, 900)]
    [InlineData(190f, 1350)]
    [InlineData(170f, 1000)]
    public void A_code_raced_with_parts_the_car_can_be_fitted_with_is_accepted(float topSpeed, int torque)
    {
        var t = Sample();
        // The theory rows cover both ends of each range and a point between them: 170 and 1000
        // match no single part but lie inside 150 to 190 and 900 to 1350.
        Assert.Null(Catalogue().Check(Copy(t, car: t.Car with { MaxSpeed = topSpeed, Torque = torque }), [4, 5, 6], 0.02f));
        // Another car's gearbox is not this car's.
        Assert.NotNull(Catalogue().Check(Copy(t, car: t.Car with { MaxSpeed = 400f }), [4, 5, 6], 0.02f));
    }

    /// <summary>
    /// An argument left null keeps the source tape's value. The input arrays are shared with the
    /// source, not copied, so callers must not write to them.
    /// </summary>
    private static RunTape Copy(RunTape t, CarSetup? car = null, OpponentSetup? opponent = null, int? strip = null, float? step = null) => new()
    {
        Strip = strip ?? t.Strip, Seed = t.Seed, StepSeconds = step ?? t.StepSeconds, Car = car ?? t.Car, Opponent = opponent ?? t.Opponent,
        Gas = t.Gas, Brake = t.Brake, Boost = t.Boost, Flags = t.Flags, Result = t.Result, EtMillis = t.EtMillis,
    };
}
