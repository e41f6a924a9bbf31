/*
 * Checks the synthesizer from note text up to finished samples. The first tests turn tokens and
 * chord patterns into timed notes and read the frequencies back as MIDI numbers; the later ones
 * render a tune and a single voice and measure loudness in stretches of the buffer.
 */
using AssetGen;
using Xunit;

namespace Engine.Tests.Assets;

public class SynthTests
{
    [Theory]
    [InlineData("C4 - . E4", 4, "0:2:60 3:1:64")]
    [InlineData("A4 | - - .", 4, "0:3:69")]
    [InlineData("x . x .", 8, "0:1:- 2:1:- 4:1:- 6:1:-")] // a short line repeats over the tune
    [InlineData("F#3 Bb3 - -", 4, "0:1:54 1:3:58")]
    public void Note_tokens_become_starts_lengths_and_pitches(string notes, int steps, string expected)
    {
        var track = new Track { NoteText = notes };
        // Writes each note as start:length:pitch, with 440 Hz as 69. In "C4 - . E4" the dash holds
        // C4 for a second step and the dot is silent, giving 0:2:60 and 3:1:64.
        var got = track.Notes(steps, 8).Select(n => $"{n.step}:{n.held}:{(n.freq is { } f ? MathF.Round(69 + 12 * MathF.Log2(f / 440f)).ToString() : "-")}");
        Assert.Equal(expected, string.Join(" ", got));
    }

    [Theory]
    [InlineData("Am", "0 1 2 3", "57 60 64 69")]
    [InlineData("C", "0 1 2 4", "48 52 55 64")]
    [InlineData("Bdim", "0 1 2 .", "59 62 65")]
    public void Chords_play_their_tones_through_the_pattern(string chord, string pattern, string midis)
    {
        // Pattern numbers count chord tones and run on into the next octave: for Am, 3 is the root
        // again, 57 + 12 = 69.
        var track = new Track { Chords = chord, Pattern = pattern, Octave = 3 };
        var got = track.Notes(4, 4).Select(n => MathF.Round(69 + 12 * MathF.Log2(n.freq!.Value / 440f)).ToString());
        Assert.Equal(midis, string.Join(" ", got));
    }

    [Fact]
    public void A_looping_tune_lasts_exactly_its_bars_and_its_tails_wrap_to_the_start()
    {
        var tune = new Tune
        {
            Tempo = 120, Step = 1, Bars = 1, BeatsPerBar = 4, Loop = true,
            Tracks = { new Track { Voice = new Voice { Wave = "sine", Decay = 1f, Volume = 0.5f }, NoteText = ". . . A4" } },
        };
        var s = tune.Render();
        Assert.Equal(2 * Wav.SampleRate, s.Length); // four beats at 120 per minute
        // the last beat's note rings on past the end: its tail is heard at the loop's start
        Assert.True(s.Take(Wav.SampleRate / 10).Max(MathF.Abs) > 0.05f);
    }

    [Fact]
    public void A_voice_sounds_for_its_envelope_and_then_is_silent()
    {
        var v = new Voice { Wave = "square", Attack = 0.01f, Sustain = 0.05f, Decay = 0.04f, Volume = 0.5f };
        var buf = new float[Wav.SampleRate];
        Synth.Render(v, buf, 0);
        // Attack, sustain and decay add up to 0.1 s; the two samples skipped below leave room for
        // rounding.
        int end = (int)(0.1f * Wav.SampleRate);
        Assert.True(buf.Take(end).Max(MathF.Abs) > 0.4f);
        Assert.All(buf.Skip(end + 2), x => Assert.Equal(0f, x));
    }
}
