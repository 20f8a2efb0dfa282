/*
 * Writes three short pieces as note data and renders each to a clip. Each method creates a score,
 * adds parts that pair a voice or a drum kit with a level, places notes on those parts in beats,
 * and hands the score to Mixer.Render with its mastering settings. The render seed comes from the
 * clip name. Only the celebration is rendered as a loop; the other two set a fade-out and a tail
 * instead.
 */
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>The short pieces of music for winning and losing, written with the song tools.</summary>
internal static class Jingles
{
    /// <summary>
    /// The celebration that loops from the finish until the level is left: two bright bars
    /// at 124 bpm, tails and echoes wrapped round so it repeats without a seam.
    /// </summary>
    public static AudioClip LevelClear(string name)
    {
        var score = new Score(124, 2);
        // One chord for each two-beat half bar, so the four together cover the eight beats of the
        // two bars; the loop below indexes this array by half.
        Chord[] chords = [new(60, Chord.Major), new(65, Chord.Major), new(67, Chord.Major), new(60, Chord.Major)];
        var pluck = score.Add(new Part("pluck", new Voice { Kind = VoiceKind.Pluck, Brightness = 0.8f, Sustain = 1f, Release = 0.05f }, null, 0.3f) { Echo = 0.2f, EchoBeats = 0.75f });
        var bell = score.Add(new Part("bell", new Voice { Kind = VoiceKind.Fm, FmRatio = 3.5f, FmIndex = 2f, FmHalfLife = 0.15f, Decay = 0.6f, Sustain = 0.2f, Release = 0.3f }, null, 0.22f)
        { Echo = 0.25f, EchoBeats = 0.5f });
        var bass = score.Add(new Part("bass", new Voice { Wave = Wave.Square, Detune = -12, Mix2 = 0.4f, Decay = 0.1f, Sustain = 0.5f, CutoffStart = 5, CutoffRest = 2 }, null, 0.35f));
        var drums = score.Add(new Part("drums", null, new DrumKit(), 0.45f));
        for (var half = 0; half < 4; half++)
        {
            var chord = chords[half];
            var start = half * 2f;
            // Two voicings an octave apart are joined into one run for the arpeggio.
            var tones = chord.Voicing(72).Concat(chord.Voicing(84)).ToArray();
            // Eight quarter-beat steps fill the half bar exactly, and the modulo starts the run
            // again if the voicings give fewer than eight tones.
            for (var s = 0; s < 8; s++) pluck.Note(start + s * 0.25f, tones[s % tones.Length], 0.22f, s % 2 == 0 ? 1f : 0.7f);
            // The bass plays the root two octaves down, then one octave down on the next beat.
            bass.Note(start, chord.Root - 24, 0.9f);
            bass.Note(start + 1, chord.Root - 12, 0.9f, 0.8f);
        }
        int[] hook = [79, 84, 88, 86, 84, 79, 81, 84];
        // The index is also the beat, so the eight hook notes span the whole loop; a ninth would
        // start on beat 8, past the second bar.
        for (var i = 0; i < hook.Length; i++) bell.Note(i, hook[i], 0.9f, i % 2 == 0 ? 1f : 0.8f);
        for (var bar = 0; bar < 2; bar++)
        {
            Composer.DrumBar(drums, bar, fourOnFloor: true, openHat: true, hatLevel: 0.4f);
            // Beats count from zero, so the claps land on the second and fourth beat of each bar:
            // 1 and 3, then 5 and 7.
            drums.Hit(bar * 4 + 1, Drum.Clap, 0.7f);
            drums.Hit(bar * 4 + 3, Drum.Clap, 0.7f);
        }
        var master = new MasterSettings { TargetRms = 0.15f, Peak = 0.9f };
        // Rendering as a loop must go with notes that fill both bars, or a gap would be heard at
        // each repeat.
        return Mixer.Render(name, score, master, Rng.Seed(name), loop: true);
    }

    /// <summary>A brass fanfare: a triplet pick-up into a held major chord with a drum roll and crash.</summary>
    public static AudioClip WinFanfare(string name)
    {
        var score = new Score(132, 2);
        var brass = new Voice { Wave = Wave.Saw, Detune = 0.08f, Attack = 0.03f, Decay = 0.2f, Sustain = 0.85f, Release = 0.25f, CutoffStart = 2f, CutoffRest = 5f, CutoffHalfLife = 0.12f, Vibrato = 0.1f };
        var horns = score.Add(new Part("brass", brass, null, 0.2f) { Reverb = 0.3f });
        var drums = score.Add(new Part("drums", null, new DrumKit(), 0.6f) { Reverb = 0.2f });
        var third = 1f / 3f;
        // Each entry is a start beat, the notes sounded together and their length in beats. The
        // pick-up notes last 0.9 of a triplet, 0.3 beat, which leaves a gap so the repeated
        // pitches are heard as separate notes. The final chord runs from beat 3 to 6.5.
        foreach (var (beat, notes, len) in new[]
        {
            (0f, new[] { 67, 72 }, third * 0.9f), (third, new[] { 67, 72 }, third * 0.9f), (2 * third, new[] { 67, 72 }, third * 0.9f),
            (1f, new[] { 64, 67, 72, 76 }, 0.9f), (2f, new[] { 65, 69, 72, 77 }, 0.45f), (2.5f, new[] { 67, 71, 74, 79 }, 0.45f),
            (3f, new[] { 60, 64, 67, 72, 76, 79 }, 3.5f),
        })
            foreach (var n in notes) horns.Note(beat, n, len, 1f);
        // Eight hits under the pick-up rise from 0.3 to about 0.74, stopping short of beat 1,
        // where the kick takes over. The 0.125 step is exact in binary, so no rounding adds a
        // ninth hit.
        for (var t = 0f; t < 1f; t += 0.125f) drums.Hit(t, Drum.Snare, 0.3f + 0.5f * t);
        drums.Hit(1, Drum.Kick, 1f);
        drums.Hit(3, Drum.Kick, 1f);
        drums.Hit(3, Drum.Crash, 0.9f);
        drums.Hit(3, Drum.Tom, 0.8f);
        return Mixer.Render(name, score, new MasterSettings { FadeOut = 0.8f, Tail = 0.5f, TargetRms = 0.2f, Peak = 0.9f }, Rng.Seed(name));
    }

    /// <summary>The sad trombone: four notes sliding down, the last one wobbling.</summary>
    public static AudioClip LevelFailed(string name)
    {
        var score = new Score(100, 1);
        var trombone = new Voice { Wave = Wave.Saw, Attack = 0.04f, Decay = 0.2f, Sustain = 0.8f, Release = 0.2f, CutoffStart = 1.5f, CutoffRest = 4f, CutoffHalfLife = 0.15f, Resonance = 0.4f };
        // The wobble belongs to the voice and a part holds one voice, so the last note needs its
        // own part; the copy keeps the rest of the trombone's settings.
        var slow = trombone with { Vibrato = 0.5f, VibratoRate = 5f };
        var horn = score.Add(new Part("horn", trombone, null, 0.45f) { Reverb = 0.2f });
        var last = score.Add(new Part("last", slow, null, 0.45f) { Reverb = 0.2f });
        var bass = score.Add(new Part("bass", new Voice { Wave = Wave.Triangle, Decay = 0.3f, Sustain = 0.7f, CutoffStart = 6, CutoffRest = 4 }, null, 0.35f));
        // The notes step down a semitone every 0.6 beat and last 0.55, leaving a small gap between
        // them.
        horn.Note(0, 67, 0.55f);
        horn.Note(0.6f, 66, 0.55f);
        horn.Note(1.2f, 65, 0.55f);
        last.Note(1.8f, 64, 2.2f);
        bass.Note(0, 43, 1.7f, 0.8f);
        // The bass changes on beat 1.8 with the last horn note, and both end on beat 4, the end of
        // the single bar.
        bass.Note(1.8f, 40, 2.2f, 0.8f);
        return Mixer.Render(name, score, new MasterSettings { FadeOut = 0.4f, Tail = 0.9f, TargetRms = 0.2f, Peak = 0.9f }, Rng.Seed(name));
    }
}
