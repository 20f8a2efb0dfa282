/*
 * Builds a fixed arrangement on a score counted in beats, four to a bar. Compose adds the parts,
 * draws two phrases from the seeded generator, then walks the bars and writes each part's notes
 * and hits. The seed reaches just those two flute phrases, so chords, bass and drums are the same
 * for every seed. The keys play throughout, bass and drums from bar 2 to 19, and the flute enters
 * at bars 10 and 14.
 */
namespace Busway.Content.Procedural;

/// <summary>"Lazy Afternoon": calm lo-fi in F at 80 bpm — swung, dusty drums, electric-piano sevenths, vinyl crackle.</summary>
internal static class LazyAfternoon
{
    public static Score Compose(ulong seed)
    {
        var rng = new Rng(seed);
        var score = new Score(80, 22);
        Chord[] loop = [new(55, Chord.Minor7), new(60, Chord.Dominant7), new(53, Chord.Major7), new(50, Chord.Minor7)];
        Chord At(int bar) => loop[bar % 4];

        var keys = score.Add(new Part("keys", new Voice { Kind = VoiceKind.Fm, FmRatio = 1f, FmIndex = 1.3f, FmHalfLife = 0.35f, Attack = 0.004f, Decay = 1.2f, Sustain = 0.35f, Release = 0.35f }, null, 0.16f)
        { Reverb = 0.3f });
        var bass = score.Add(new Part("bass", new Voice { Wave = Wave.Sine, Wave2 = Wave.Triangle, Detune = 12, Mix2 = 0.15f, Attack = 0.01f, Decay = 0.4f, Sustain = 0.7f, Release = 0.1f, CutoffStart = 6, CutoffRest = 4 }, null, 0.5f));
        var flute = score.Add(new Part("flute", new Voice { Wave = Wave.Triangle, Attack = 0.06f, Decay = 0.3f, Sustain = 0.75f, Release = 0.2f, CutoffStart = 5, CutoffRest = 3, Vibrato = 0.18f, VibratoRate = 4.5f }, null, 0.24f)
        { Echo = 0.3f, EchoBeats = 1.5f, EchoFeedback = 0.3f, Reverb = 0.35f });
        var drums = score.Add(new Part("drums", null, new DrumKit { KickPitch = 48, KickPunch = 0.6f, SnareLength = 0.12f, SnareTone = 170, HatBrightness = 0.7f, Tone = 5200f }, 0.55f) { Reverb = 0.15f });

        var tune = Composer.ScaleNotes(65, Composer.MajorPentatonic, 69, 84);
        var a = Composer.Phrase(ref rng, 0, 2, At, tune, 0.25f, 0.8f);
        // Continues the generator state that the first phrase left, so swapping the two calls
        // changes both tunes.
        var b = Composer.Phrase(ref rng, 2, 2, At, tune, 0.35f, 0.8f);
        const float swing = 0.34f;

        for (var bar = 0; bar < score.Bars; bar++)
        {
            var chord = At(bar);
            var start = bar * 4f;
            var voiced = chord.Voicing(62).ToArray();
            for (var i = 0; i < voiced.Length; i++)
            {
                // A lazy strum: each note a touch after the one below.
                keys.Note(start + i * 0.03f, voiced[i], 2.2f, 0.85f);
                // The second strike falls at 2.5 + 0.17 = 2.67, together with the bass and kick
                // below. The top of a four-note chord ends at 2.67 + 0.09 + 1.2 = 3.96, just
                // inside the bar.
                keys.Note(start + 2.5f + swing * 0.5f + i * 0.03f, voiced[i], 1.2f, 0.6f);
            }
            if (bar >= 2 && bar < 20)
            {
                bass.Note(start, chord.Root - 24, 1.6f, 1f);
                bass.Note(start + 2.5f + swing * 0.5f, chord.Root - 24 + 7, 1.2f, 0.8f);
                drums.Hit(start, Drum.Kick, 1f);
                drums.Hit(start + 1.75f, Drum.Kick, 0.55f);
                drums.Hit(start + 2.5f + swing * 0.5f, Drum.Kick, 0.8f);
                drums.Hit(start + 1, Drum.Snare, 0.75f);
                drums.Hit(start + 3, Drum.Snare, 0.8f);
                // Odd eighths come 0.17 beat late, so the first off-beat lands at 0.67, close to a
                // triplet's two thirds.
                for (var e = 0; e < 8; e++)
                    drums.Hit(start + e * 0.5f + (e % 2 == 1 ? swing * 0.5f : 0f), Drum.HatClosed, e % 2 == 0 ? 0.35f : 0.22f);
                drums.Hit(start + 3.5f + swing * 0.5f, Drum.Shaker, 0.3f);
            }
            if (bar is >= 10 and < 18 && bar % 4 == 2)
            {
                foreach (var n in Composer.Shift(a, start)) flute.Notes.Add(n);
                // Takes the same shift as the first phrase because its own notes already begin two
                // bars in: at bar 10 it sounds from bar 12.
                foreach (var n in Composer.Shift(b, start)) flute.Notes.Add(n);
            }
        }
        return score;
    }

    public static MasterSettings Master => new() { LowPass = 6500f, Crackle = 0.12f, TargetRms = 0.14f, FadeIn = 1.5f, FadeOut = 3.5f };
}
