/*
 * Lays out a 28-bar synth arrangement in beats: parts first, then two seeded lead phrases, then
 * one pass over the bars that writes the notes. Pad and arpeggio run through every bar, while bass
 * and drums share one switch and drop out together for the intro and the bridge. The local At
 * function supplies the chord for a bar both to the phrase composer and to the loop, so a change
 * there reaches melody and backing alike.
 */
namespace Busway.Content.Procedural;

/// <summary>"Night Cruise": synthwave in A minor at 100 bpm — pumping pads, a sixteenth-note arpeggio with echoes, an octave bass.</summary>
internal static class NightCruise
{
    public static Score Compose(ulong seed)
    {
        var rng = new Rng(seed);
        var score = new Score(100, 28);
        Chord[] loop = [new(57, Chord.Minor), new(53, Chord.Major), new(60, Chord.Major), new(55, Chord.Major)];
        Chord[] bridge = [new(62, Chord.Minor), new(53, Chord.Major), new(57, Chord.Minor), new(55, Chord.Major)];
        // The bridge starts on a multiple of four, so bar 20 takes its first chord, D minor; a
        // start elsewhere would enter the progression partway through.
        Chord At(int bar) => bar is >= 20 and < 24 ? bridge[bar % 4] : loop[bar % 4];

        // Wave2 is left at its default saw, so two saws 0.14 semitone apart beat slowly: about 1.8
        // times a second at 220 Hz.
        var pad = score.Add(new Part("pad", new Voice { Wave = Wave.Saw, Detune = 0.14f, Attack = 0.45f, Decay = 0.8f, Sustain = 0.85f, Release = 0.6f, CutoffStart = 2.6f, CutoffRest = 2.2f }, null, 0.12f)
        { Reverb = 0.45f, Duck = 0.6f });
        var arp = score.Add(new Part("arp", new Voice { Wave = Wave.Saw, Attack = 0.002f, Decay = 0.12f, Sustain = 0.2f, Release = 0.05f, CutoffStart = 9, CutoffRest = 2, CutoffHalfLife = 0.04f, Resonance = 0.5f }, null, 0.2f)
        { Echo = 0.35f, EchoBeats = 0.75f, EchoFeedback = 0.45f, Reverb = 0.2f, Duck = 0.3f });
        var bass = score.Add(new Part("bass", new Voice { Wave = Wave.Saw, Detune = -12, Wave2 = Wave.Sine, Mix2 = 0.5f, Decay = 0.15f, Sustain = 0.6f, CutoffStart = 4.5f, CutoffRest = 1.5f, CutoffHalfLife = 0.07f }, null, 0.42f)
        { Duck = 0.5f });
        var lead = score.Add(new Part("lead", new Voice { Wave = Wave.Square, Detune = 0.08f, Wave2 = Wave.Square, Attack = 0.02f, Decay = 0.4f, Sustain = 0.7f, Release = 0.25f, CutoffStart = 5, CutoffRest = 3, Vibrato = 0.2f }, null, 0.2f)
        { Echo = 0.3f, EchoBeats = 1.5f, EchoFeedback = 0.4f, Reverb = 0.4f });
        var drums = score.Add(new Part("drums", null, new DrumKit { KickPitch = 46, KickPunch = 1.2f, SnareTone = 180, SnareLength = 0.25f, HatBrightness = 0.9f }, 0.6f) { Reverb = 0.3f });

        var tune = Composer.ScaleNotes(57, Composer.MinorScale, 69, 84);
        var a = Composer.Phrase(ref rng, 0, 2, At, tune, 0.35f);
        var b = Composer.Phrase(ref rng, 2, 2, At, tune, 0.45f);

        for (var bar = 0; bar < score.Bars; bar++)
        {
            var chord = At(bar);
            var start = bar * 4f;
            var drumsIn = bar is >= 4 and < 20 or >= 24;
            // Held just short of the bar; the 0.6 s release then overlaps the next chord's 0.45 s
            // attack and the changes blend.
            foreach (var n in chord.Voicing(60)) pad.Note(start, n, 3.95f, 0.8f);
            var tones = chord.Voicing(64).Append(chord.Root + 12).ToArray();
            // Steps cycle through the tones whatever their number. The second half of odd bars
            // goes up an octave, and each beat's first step is accented.
            for (var s = 0; s < 16; s++) arp.Note(start + s * 0.25f, tones[s % tones.Length] + (s >= 8 && bar % 2 == 1 ? 12 : 0), 0.2f, s % 4 == 0 ? 1f : 0.7f);
            if (drumsIn)
            {
                var root = chord.Root - 24;
                for (var e = 0; e < 8; e++) bass.Note(start + e * 0.5f, e % 2 == 0 ? root : root + 12, 0.42f, e % 2 == 0 ? 1f : 0.8f);
                Composer.DrumBar(drums, bar, fourOnFloor: true, openHat: false, sixteenths: true, hatLevel: 0.22f);
                // Marks the entry of the drums, the lead and the return from the bridge. It sits
                // inside the drumsIn test, so a bar added here must also pass that test.
                if (bar is 4 or 12 or 24) drums.Hit(start, Drum.Crash, 0.6f);
            }
            // Holds at bars 12, 16, 20 and 24; the two phrases fill four bars each time, so the
            // lead runs on to the end.
            if (bar is >= 12 && bar % 4 == 0 && bar < 28)
            {
                foreach (var n in Composer.Shift(a, start)) lead.Notes.Add(n);
                foreach (var n in Composer.Shift(b, start)) lead.Notes.Add(n);
            }
        }
        return score;
    }

    public static MasterSettings Master => new() { TargetRms = 0.16f, FadeIn = 1f, FadeOut = 3f, Tail = 2.5f };
}
