/*
 * Writes a 38-bar rock song by walking the bars and choosing between verse and chorus for each.
 * IsChorus is the one test behind the chords, the guitar pattern, the open hat and the lead, while
 * the crash and tom bars are listed by number and must be moved by hand if the sections move. The
 * guitar opens alone for two bars before bass and drums join. After the loop a held power chord is
 * added to the final bar.
 */
namespace Busway.Content.Procedural;

/// <summary>"Open Road": driving rock in E minor at 140 bpm — chugging distorted power chords, a growling bass, a wailing lead.</summary>
internal static class OpenRoad
{
    public static Score Compose(ulong seed)
    {
        var rng = new Rng(seed);
        var score = new Score(140, 38);
        Chord[] verse = [new(52, Chord.Power), new(48, Chord.Power), new(55, Chord.Power), new(50, Chord.Power)];
        Chord[] chorus = [new(48, Chord.Power), new(55, Chord.Power), new(50, Chord.Power), new(52, Chord.Power)];
        bool IsChorus(int bar) => bar is >= 12 and < 20 or >= 26 and < 34;
        // Chords follow the absolute bar number and not the place within a section: bar 12 takes
        // chorus[0], but bar 26 enters at chorus[2].
        Chord At(int bar) => IsChorus(bar) ? chorus[bar % 4] : verse[bar % 4];

        // Drive is applied to each rendered note on its own, not to the summed chord. A level of
        // 0.2 becomes tanh(0.9) / tanh(4.5), about 0.72, so quiet parts of the wave are pushed up
        // strongly while full level stays at 1.
        var guitar = score.Add(new Part("guitar", new Voice { Wave = Wave.Saw, Detune = 0.1f, Mix2 = 0.5f, Decay = 0.3f, Sustain = 0.8f, Release = 0.05f, CutoffStart = 9, CutoffRest = 4, Drive = 3.5f }, null, 0.16f)
        { Reverb = 0.12f });
        var bass = score.Add(new Part("bass", new Voice { Wave = Wave.Saw, Decay = 0.1f, Sustain = 0.7f, CutoffStart = 6, CutoffRest = 2.5f, CutoffHalfLife = 0.05f, Drive = 1.2f }, null, 0.38f));
        var lead = score.Add(new Part("lead", new Voice { Wave = Wave.Saw, Detune = 0.06f, Attack = 0.01f, Decay = 0.3f, Sustain = 0.8f, Release = 0.15f, CutoffStart = 8, CutoffRest = 5, Drive = 1.8f, Vibrato = 0.3f, VibratoRate = 6f }, null, 0.22f)
        { Echo = 0.2f, EchoBeats = 0.75f, Reverb = 0.25f });
        var drums = score.Add(new Part("drums", null, new DrumKit { KickPitch = 50, KickPunch = 1.3f, SnareTone = 210, SnareLength = 0.2f }, 0.65f) { Reverb = 0.12f });

        var licks = Composer.ScaleNotes(64, Composer.MinorPentatonic, 64, 86);
        var a = Composer.Phrase(ref rng, 0, 2, At, licks, 0.8f);
        // Draws from the same generator after the first phrase, so the order of the two calls is
        // part of what a seed means.
        var b = Composer.Phrase(ref rng, 2, 2, At, licks, 0.6f);

        for (var bar = 0; bar < score.Bars; bar++)
        {
            var chord = At(bar);
            var start = bar * 4f;
            var chorusBar = IsChorus(bar);
            // Made into an array because the verse pattern below reads it again for each eighth.
            var notes = chord.Voicing(48).ToArray();
            if (chorusBar)
            {
                // Big held chords, struck twice a bar.
                foreach (var n in notes)
                {
                    // Each strike lasts 1.9 of its 2 beats, which leaves a short gap before the
                    // next.
                    guitar.Note(start, n, 1.9f, 1f);
                    guitar.Note(start + 2, n, 1.9f, 0.9f);
                }
            }
            else
            {
                // Palm-muted eighths on the root and fifth.
                for (var e = 0; e < 8; e++)
                    foreach (var n in notes.Take(2))
                        guitar.Note(start + e * 0.5f, n, 0.32f, e % 2 == 0 ? 1f : 0.75f);
            }
            if (bar >= 2)
            {
                for (var e = 0; e < 8; e++) bass.Note(start + e * 0.5f, chord.Root - 12, 0.42f, e % 2 == 0 ? 1f : 0.85f);
                Composer.DrumBar(drums, bar, fourOnFloor: false, openHat: chorusBar, hatLevel: chorusBar ? 0.5f : 0.4f);
                // One crash where the rhythm section enters and one on the first bar of each new
                // section: 12, 20, 26 and 34.
                if (bar is 2 or 12 or 20 or 26 or 34) drums.Hit(start, Drum.Crash, 0.8f);
                // The last bar before each section change gets four toms from beat 2, falling in
                // level from 0.8 to 0.5 and leading into the crash.
                if (bar is 11 or 19 or 25 or 33)
                    for (var t = 0; t < 4; t++) drums.Hit(start + 2 + t * 0.5f, Drum.Tom, 0.8f - t * 0.1f);
            }
            // Holds at bars 12, 16, 28 and 32. The second chorus begins at bar 26, so its lead
            // waits two bars.
            if (chorusBar && bar % 4 == 0)
            {
                foreach (var n in Composer.Shift(a, start)) lead.Notes.Add(n);
                foreach (var n in Composer.Shift(bar % 8 == 4 ? a : b, start)) lead.Notes.Add(n);
            }
        }
        // The last bar rings out on the tonic.
        foreach (var n in new Chord(40, Chord.Power).Voicing(48)) guitar.Note(score.BarStart(score.Bars - 1), n, 3.8f, 1f);
        return score;
    }

    public static MasterSettings Master => new() { TargetRms = 0.18f, FadeOut = 1.5f };
}
