/*
 * Assembles a 32-bar pop song in beats, with the seed deciding just the two hook phrases. The
 * intro builds up in steps: pad alone, then pluck and hats from bar 2, then bass and full drums
 * from bar 4. Choruses at bars 12 to 19 and from 24 on add claps, open hats and the lead, with the
 * bridge chords between them. The flags worked out at the top of each bar decide which parts write
 * into it.
 */
namespace Busway.Content.Procedural;

/// <summary>"Sunny Drive": bright, bouncy pop in D major at 118 bpm — four on the floor, plucked arpeggios, a square-wave hook.</summary>
internal static class SunnyDrive
{
    public static Score Compose(ulong seed)
    {
        var rng = new Rng(seed);
        var score = new Score(118, 32);
        Chord[] verse = [new(62, Chord.Major), new(57, Chord.Major), new(59, Chord.Minor), new(55, Chord.Major)];
        Chord[] bridge = [new(64, Chord.Minor), new(55, Chord.Major), new(62, Chord.Major), new(57, Chord.Major)];
        Chord At(int bar) => bar is >= 20 and < 24 ? bridge[bar % 4] : verse[bar % 4];

        // Wave2 is not set, so the layer an octave up is the default saw, mixed in at a quarter
        // beside the square.
        var lead = score.Add(new Part("lead", new Voice { Wave = Wave.Square, Detune = 12, Mix2 = 0.25f, Decay = 0.15f, Sustain = 0.6f, CutoffStart = 7, CutoffRest = 3.5f, Vibrato = 0.12f }, null, 0.3f)
        { Echo = 0.25f, EchoBeats = 0.75f, Reverb = 0.2f });
        // Sustain 1 keeps the envelope level after its attack, so the fading comes from the
        // string's own damping.
        var pluck = score.Add(new Part("pluck", new Voice { Kind = VoiceKind.Pluck, Brightness = 0.75f, Sustain = 1f, Release = 0.05f }, null, 0.32f) { Reverb = 0.15f });
        var pad = score.Add(new Part("pad", new Voice { Wave = Wave.Saw, Detune = 0.12f, Attack = 0.35f, Decay = 0.5f, Sustain = 0.8f, Release = 0.4f, CutoffStart = 3, CutoffRest = 2.2f }, null, 0.1f) { Reverb = 0.35f });
        var bass = score.Add(new Part("bass", new Voice { Wave = Wave.Saw, Detune = -12, Wave2 = Wave.Square, Mix2 = 0.35f, Decay = 0.12f, Sustain = 0.5f, CutoffStart = 5, CutoffRest = 1.6f, CutoffHalfLife = 0.06f }, null, 0.42f));
        var drums = score.Add(new Part("drums", null, new DrumKit { KickPunch = 1.1f }, 0.6f) { Reverb = 0.1f });

        var hook = Composer.ScaleNotes(62, Composer.MajorScale, 74, 88);
        var a = Composer.Phrase(ref rng, 0, 2, At, hook, 0.7f);
        var b = Composer.Phrase(ref rng, 2, 2, At, hook, 0.5f);

        for (var bar = 0; bar < score.Bars; bar++)
        {
            var chord = At(bar);
            var start = bar * 4f;
            var intro = bar < 4;
            var chorus = bar is >= 12 and < 20 or >= 24;
            foreach (var n in chord.Voicing(62)) pad.Note(start, n, 3.9f, 0.7f);
            // Works out as bar 2 onward, since every bar past the intro is above 2 as well.
            if (!intro || bar >= 2)
            {
                // The second voicing sits an octave higher and gives the figure more notes to
                // climb into.
                var tones = chord.Voicing(66).Concat(chord.Voicing(78)).ToArray();
                // Indexes run 0, 1, 2, 3, 3, 2, 1, 0: up and back down within the bar. The
                // remainder keeps them in range if the chord gives fewer than four tones.
                for (var e = 0; e < 8; e++) pluck.Note(start + e * 0.5f, tones[(e < 4 ? e : 7 - e) % tones.Length], 0.45f, e % 2 == 0 ? 0.9f : 0.7f);
            }
            if (!intro)
            {
                var root = chord.Root - 24;
                // The bass jumps an octave on the fourth and eighth eighths, at beats 1.5 and 3.5.
                for (var e = 0; e < 8; e++) bass.Note(start + e * 0.5f, e % 4 == 3 ? root + 12 : root, 0.4f, e % 2 == 0 ? 1f : 0.8f);
                Composer.DrumBar(drums, bar, fourOnFloor: true, openHat: chorus, hatLevel: 0.45f);
                if (chorus) drums.Hit(start + 1, Drum.Clap, 0.6f);
                if (bar is 12 or 24) drums.Hit(start, Drum.Crash, 0.7f);
            }
            else if (bar >= 2)
            {
                // Reached in bars 2 and 3 alone, where plain hats lead into the full beat.
                for (var e = 0; e < 8; e++) drums.Hit(start + e * 0.5f, Drum.HatClosed, 0.3f);
            }
            if (chorus && bar % 4 == 0)
            {
                // The hook: A then B, the second time round with A again to close.
                var first = bar % 8 == 0 ? a : b;
                // Phrase b was composed from bar 2, so its notes start at beat 8 and the shift
                // takes those 8 beats off again. At bar 12, start is 48, the shift is 40, and b
                // sounds from beat 48.
                foreach (var n in Composer.Shift(first, start - (bar % 8 == 0 ? 0 : 8))) lead.Notes.Add(n);
                foreach (var n in Composer.Shift(a, start + 8)) lead.Notes.Add(n);
            }
        }
        return score;
    }

    public static MasterSettings Master => new() { TargetRms = 0.17f };
}
