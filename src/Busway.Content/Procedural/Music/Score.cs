namespace Busway.Content.Procedural;

/// <summary>A note of a part, in beats.</summary>
internal readonly record struct NoteEvent(float Beat, float Midi, float Beats, float Velocity);

/// <summary>A drum hit, in beats.</summary>
internal readonly record struct DrumHit(float Beat, Drum Drum, float Velocity);

/// <summary>
/// One line of a song (bass, chords, lead, drums): what it plays and how it is mixed — level,
/// an echo, a share sent to the room, and how much it ducks under the kick.
/// </summary>
internal sealed class Part
{
    public Part(string name, Voice? voice, DrumKit? kit, float gain)
    {
        Name = name;
        Voice = voice;
        Kit = kit;
        Gain = gain;
    }

    public string Name { get; }
    public Voice? Voice { get; }
    public DrumKit? Kit { get; }
    public float Gain { get; }
    public List<NoteEvent> Notes { get; } = new();
    public List<DrumHit> Hits { get; } = new();

    /// <summary>Echo: delay in beats, feedback and how much of it is heard.</summary>
    public float EchoBeats { get; init; } = 0.75f;
    public float EchoFeedback { get; init; } = 0.35f;
    public float Echo { get; init; }

    public float Reverb { get; init; }

    /// <summary>0 none, 1 fully ducked on every kick (the synthwave pump).</summary>
    public float Duck { get; init; }

    public void Note(float beat, float midi, float beats, float velocity = 1f) => Notes.Add(new NoteEvent(beat, midi, beats, velocity));

    public void Hit(float beat, Drum drum, float velocity = 1f) => Hits.Add(new DrumHit(beat, drum, velocity));
}

/// <summary>A song as parts on a beat grid, with its tempo and length.</summary>
internal sealed class Score
{
    public Score(float bpm, int bars, int beatsPerBar = 4)
    {
        Bpm = bpm;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
    }

    public float Bpm { get; }
    public int Bars { get; }
    public int BeatsPerBar { get; }
    public float SecondsPerBeat => 60f / Bpm;
    public float Seconds => Bars * BeatsPerBar * SecondsPerBeat;
    public List<Part> Parts { get; } = new();

    public Part Add(Part part)
    {
        Parts.Add(part);
        return part;
    }

    public float BarStart(int bar) => bar * BeatsPerBar;
}
