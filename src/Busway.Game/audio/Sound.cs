using Busway.Engine.Assets;

namespace Busway.Game.Audio;

/// <summary>One named clip of the audio manager's lists: the cue name it is looked up by and the clip played.</summary>
public sealed record Sound(string name, AudioClip clip);
