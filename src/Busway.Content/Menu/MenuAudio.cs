using Busway.Content.Procedural;
using Busway.Engine.Audio;
using Busway.Engine.Core;
using Busway.Engine.Scenes;
using Busway.Game.Audio;

namespace Busway.Content.Menu;

/// <summary>
/// The game's audio manager as the first scenes carry it: a music source for the radio, an
/// effects source, every effect cue of the sound library by its name and the radio's tracks in
/// radio order. The first manager created keeps the role for the whole run; the copy in a later
/// menu removes itself, so opening the menu directly still has sound.
/// </summary>
public static class MenuAudio
{
    public const string ObjectName = "AudioManager";

    public static AudioManager AddAudioManager(Scene scene)
    {
        var root = scene.Create(ObjectName);
        var music = root.AddChild(nameof(AudioManager.musicSource)).AddBehaviour(new AudioSource { Loop = true });
        var effects = root.AddChild(nameof(AudioManager.sfXSource)).AddBehaviour<AudioSource>();
        var tracks = MusicLibrary.All();
        return root.AddBehaviour(new AudioManager
        {
            musicSource = music,
            sfXSource = effects,
            musicSounds = tracks.Select(static t => new Sound(t.Name, t)).ToArray(),
            sfXSounds = SoundLibrary.Names.Select(static n => new Sound(n, SoundLibrary.Get(n))).ToArray(),
        });
    }
}
