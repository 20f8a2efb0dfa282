namespace Busway.Content.Procedural;

/// <summary>A chord by its root (MIDI note) and the intervals above it.</summary>
internal readonly record struct Chord(int Root, int[] Intervals)
{
    public static readonly int[] Major = [0, 4, 7];
    public static readonly int[] Minor = [0, 3, 7];
    public static readonly int[] Major7 = [0, 4, 7, 11];
    public static readonly int[] Minor7 = [0, 3, 7, 10];
    public static readonly int[] Dominant7 = [0, 4, 7, 10];
    public static readonly int[] Power = [0, 7, 12];

    /// <summary>The chord's notes with the root moved to within half an octave of <paramref name="near"/>.</summary>
    public IEnumerable<int> Voicing(int near)
    {
        var root = Root;
        while (root < near - 6) root += 12;
        while (root > near + 6) root -= 12;
        var notes = new int[Intervals.Length];
        for (var i = 0; i < notes.Length; i++) notes[i] = root + Intervals[i];
        return notes;
    }

    public bool Contains(int midi)
    {
        foreach (var i in Intervals)
            if (((midi - Root - i) % 12 + 12) % 12 == 0) return true;
        return false;
    }
}

/// <summary>
/// The writing tools the songs share: a seeded melody that follows its chords, and the usual
/// bass, arpeggio and drum patterns.
/// </summary>
internal static class Composer
{
    public static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] MinorPentatonic = [0, 3, 5, 7, 10];
    public static readonly int[] MajorPentatonic = [0, 2, 4, 7, 9];

    /// <summary>The notes of a scale on <paramref name="tonic"/> between two MIDI notes.</summary>
    public static int[] ScaleNotes(int tonic, int[] scale, int low, int high) =>
        Enumerable.Range(low, high - low + 1).Where(m => scale.Contains(((m - tonic) % 12 + 12) % 12)).ToArray();

    /// <summary>Rhythms for one bar in eighths: which of the eight start a note.</summary>
    private static readonly byte[][] Rhythms =
    [
        [1, 0, 1, 0, 1, 0, 1, 0], [1, 0, 0, 1, 0, 0, 1, 0], [1, 1, 0, 1, 1, 0, 1, 0], [1, 0, 1, 1, 0, 1, 0, 0],
        [0, 0, 1, 0, 1, 0, 1, 1], [1, 0, 0, 0, 1, 1, 1, 0], [1, 1, 1, 0, 1, 0, 0, 0], [1, 0, 0, 0, 0, 0, 1, 0],
    ];

    /// <summary>
    /// A phrase of <paramref name="bars"/> bars from <paramref name="startBar"/>: onsets from a set of rhythms
    /// (busier with higher <paramref name="density"/>), pitches moving by step and landing on chord tones
    /// on strong beats, the last note held.
    /// </summary>
    public static List<NoteEvent> Phrase(ref Rng rng, int startBar, int bars, Func<int, Chord> chordAt, int[] notes, float density, float velocity = 0.9f)
    {
        var result = new List<NoteEvent>();
        var index = notes.Length / 2;
        var onsets = new List<float>();
        for (var bar = 0; bar < bars; bar++)
        {
            var pick = rng.NextFloat() < density ? rng.Range(0, Rhythms.Length) : rng.Range(4, Rhythms.Length);
            var rhythm = Rhythms[pick];
            for (var e = 0; e < 8; e++)
                if (rhythm[e] == 1) onsets.Add((startBar + bar) * 4 + e * 0.5f);
        }
        if (onsets.Count == 0) onsets.Add(startBar * 4);
        var end = (startBar + bars) * 4f;
        for (var k = 0; k < onsets.Count; k++)
        {
            var beat = onsets[k];
            var bar = (int)(beat / 4);
            var chord = chordAt(bar);
            var strong = beat % 2 == 0;
            var last = k == onsets.Count - 1;
            if (strong || last)
            {
                // Nearest chord tone to where the tune is (the root to finish).
                var best = index;
                var bestDistance = int.MaxValue;
                for (var i = 0; i < notes.Length; i++)
                {
                    var fits = last ? ((notes[i] - chord.Root) % 12 + 12) % 12 == 0 : chord.Contains(notes[i]);
                    if (!fits) continue;
                    var d = Math.Abs(i - index) + (rng.Chance(0.3f) ? 1 : 0);
                    if (d < bestDistance) (best, bestDistance) = (i, d);
                }
                index = best;
            }
            else
            {
                int[] steps = [-2, -1, -1, 1, 1, 2, 0];
                index = Math.Clamp(index + steps[rng.Range(0, steps.Length)], 0, notes.Length - 1);
            }
            var next = k + 1 < onsets.Count ? onsets[k + 1] : end;
            var length = MathF.Min(next - beat, last ? 2f : 1.5f) * (last ? 1f : 0.9f);
            result.Add(new NoteEvent(beat, notes[index], length, velocity * (strong ? 1f : 0.85f)));
        }
        return result;
    }

    /// <summary>The same phrase moved to start at another bar.</summary>
    public static IEnumerable<NoteEvent> Shift(IEnumerable<NoteEvent> phrase, float beats) => phrase.Select(n => n with { Beat = n.Beat + beats });

    /// <summary>Four-on-the-floor or back-beat drums for one bar, hats every eighth (swung when asked).</summary>
    public static void DrumBar(Part drums, int bar, bool fourOnFloor, bool openHat, float swing = 0f, bool sixteenths = false, float hatLevel = 0.5f)
    {
        var b = bar * 4f;
        if (fourOnFloor)
            for (var i = 0; i < 4; i++) drums.Hit(b + i, Drum.Kick, 1f);
        else
        {
            drums.Hit(b, Drum.Kick, 1f);
            drums.Hit(b + 2, Drum.Kick, 0.95f);
            drums.Hit(b + 2.5f, Drum.Kick, 0.7f);
        }
        drums.Hit(b + 1, Drum.Snare, 0.9f);
        drums.Hit(b + 3, Drum.Snare, 0.95f);
        var step = sixteenths ? 0.25f : 0.5f;
        for (var t = 0f; t < 4f; t += step)
        {
            var off = (t % 1f) >= 0.5f;
            var at = b + t + (off && !sixteenths ? swing * 0.5f : 0f);
            var level = hatLevel * (t % 1f == 0 ? 1f : 0.7f);
            drums.Hit(at, openHat && t == 3.5f ? Drum.HatOpen : Drum.HatClosed, level);
        }
    }
}
